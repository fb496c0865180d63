using System.Numerics;
using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>A point of the screen's edge or its centre that a widget can be anchored to.</summary>
public enum AnchorPoint { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Keeps an object's widget against an edge, a corner or the centre of the logical screen, whatever size
/// the screen has: the widget's own matching point (its top edge for <see cref="AnchorPoint.Top"/>, its
/// bottom-left corner for <see cref="AnchorPoint.BottomLeft"/>) lands on the screen's, moved by
/// <see cref="offset"/> (x right, y up: a top strip 10 units down has offset (0, −10)). With
/// <see cref="stretchWidth"/> or <see cref="stretchHeight"/> the widget spans the screen less
/// <see cref="stretchMargin"/> on each side. An object with no widget is anchored as a point, which moves a
/// whole group made for the 720 × 1280 screen along with the edge it belongs to.
///
/// Applied by the layout pass before the object's own layout places its children; an anchored child is left
/// out of its parent's layout.
/// </summary>
public sealed class ScreenAnchor : Component
{
    public AnchorPoint anchor = AnchorPoint.Top;
    public Vector2 offset;
    public bool stretchWidth;
    public bool stretchHeight;
    public float stretchMargin;

    /// <summary>The anchor as fractions of the screen: (0, 0) bottom-left, (1, 1) top-right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Fraction(AnchorPoint point) => point switch
    {
        AnchorPoint.TopLeft => new(0f, 1f),
        AnchorPoint.Top => new(0.5f, 1f),
        AnchorPoint.TopRight => new(1f, 1f),
        AnchorPoint.Left => new(0f, 0.5f),
        AnchorPoint.Centre => new(0.5f, 0.5f),
        AnchorPoint.Right => new(1f, 0.5f),
        AnchorPoint.BottomLeft => new(0f, 0f),
        AnchorPoint.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    // The object's widget, looked for again only when the object has gained a part (parts are never taken away).
    private Widget? _widget;
    private int _partsSeen = -1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Widget? OwnWidget()
    {
        var comps = gameObject.Parts;
        if (comps.Count == _partsSeen) return _widget;
        _partsSeen = comps.Count;
        _widget = null;
        for (int i = 0; i < comps.Count && _widget is null; i++) _widget = comps[i] as Widget;
        return _widget;
    }

    // A copy looks for its own object's widget.
    protected internal override void OnCopied(Component source)
    {
        _widget = null;
        _partsSeen = -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Apply(Screen screen)
    {
        var widget = OwnWidget();
        var screenSize = new Vector2(screen.width, screen.height);
        var size = Vector2.Zero;
        if (widget is not null)
        {
            var s = transform.lossyScale;
            if (stretchWidth && MathF.Abs(s.X) > 1e-6f) widget.size.X = MathF.Max(0f, screenSize.X - stretchMargin * 2f) / MathF.Abs(s.X);
            if (stretchHeight && MathF.Abs(s.Y) > 1e-6f) widget.size.Y = MathF.Max(0f, screenSize.Y - stretchMargin * 2f) / MathF.Abs(s.Y);
            size = widget.ScreenSize;
        }
        var f = Fraction(anchor);
        var centre = screenSize * f + offset + size * (new Vector2(0.5f) - f);
        var p = transform.position;
        if (MathF.Abs(p.X - centre.X) < 1e-4f && MathF.Abs(p.Y - centre.Y) < 1e-4f) return;
        transform.position = new Vector3(centre, p.Z);
    }
}
