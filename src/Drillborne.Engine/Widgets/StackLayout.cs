using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// A row or a column of children with a gap between them (<see cref="VerticalStack"/> top to bottom,
/// <see cref="HorizontalStack"/> left to right).
///
/// Along the stack the block of children sits at the start, centred or at the end of the space inside the
/// padding (<see cref="contentAlignment"/>; Stretch spreads them so the first touches the start and the last
/// the end). Across it each child sits at the start (left of a column, top of a row), centred, at the end,
/// or is stretched over the whole width (<see cref="childAlignment"/>). <see cref="childSize"/> gives every
/// child a fixed width and/or height (0 keeps the child's own).
/// </summary>
public abstract class StackLayout : LayoutGroup
{
    public float spacing;
    public Align childAlignment = Align.Centre;
    public Align contentAlignment = Align.Start;
    public Vector2 childSize;

    /// <summary>0 for a row (x), 1 for a column (y).</summary>
    private protected abstract int MainAxis { get; }

    internal override void Measure(int pass)
    {
        var items = Items(pass);
        if (childSize.X > 0f || childSize.Y > 0f)
            foreach (var w in items) SetScreenSize(w, childSize.X, childSize.Y);
        if (!fitToContent) return;
        float length = Along(padding) + ContentLength(items);
        if (MainAxis == 1) SetScreenSize(this, 0f, length);
        else SetScreenSize(this, length, 0f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void Arrange(int pass)
    {
        var items = Items(pass);
        if (items.Count == 0) return;
        int m = MainAxis, c = 1 - m;
        var r = Rect;
        // The inner box, and for each axis which edge counts as the start: a column starts at the top, a row
        // at the left; across, a column's start is its left and a row's start is its top.
        var innerMin = r.Min + new Vector2(padding.Left, padding.Bottom);
        var inner = Vector2.Max(Vector2.Zero, r.Size - new Vector2(padding.Horizontal, padding.Vertical));
        bool mainFromMax = m == 1, crossFromMax = m == 0;

        float content = ContentLength(items);
        float free = Get(inner, m) - content;
        float cursor = 0f, gap = spacing;
        switch (contentAlignment)
        {
            case Align.Centre: cursor = free * 0.5f; break;
            case Align.End: cursor = free; break;
            case Align.Stretch when items.Count > 1: gap = spacing + MathF.Max(0f, free) / (items.Count - 1); break;
            case Align.Stretch: cursor = free * 0.5f; break;
        }

        float crossLength = Get(inner, c);
        foreach (var w in items)
        {
            if (childAlignment == Align.Stretch)
            {
                if (c == 0) SetScreenSize(w, crossLength, 0f);
                else SetScreenSize(w, 0f, crossLength);
            }
            var sz = w.ScreenSize;
            float len = Get(sz, m), across = Get(sz, c);
            float alongCentre = cursor + len * 0.5f;
            float acrossCentre = childAlignment switch
            {
                Align.Start => across * 0.5f,
                Align.End => crossLength - across * 0.5f,
                _ => crossLength * 0.5f,
            };
            var centre = Vector2.Zero;
            centre = With(centre, m, mainFromMax ? Get(innerMin + inner, m) - alongCentre : Get(innerMin, m) + alongCentre);
            centre = With(centre, c, crossFromMax ? Get(innerMin + inner, c) - acrossCentre : Get(innerMin, c) + acrossCentre);
            Place(w, centre);
            cursor += len + gap;
        }
    }

    private float ContentLength(List<Widget> items)
    {
        float total = 0f;
        foreach (var w in items) total += Get(w.ScreenSize, MainAxis);
        return total + spacing * Math.Max(0, items.Count - 1);
    }

    private float Along(Padding p) => MainAxis == 1 ? p.Vertical : p.Horizontal;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
