using System.Numerics;

namespace Drillborne.Engine;

/// <summary>Where children sit inside a layout: at the start, centred, at the end, or stretched over it.</summary>
public enum Align { Start, Centre, End, Stretch }

/// <summary>
/// A widget that places its children: every shown child object with an enabled widget that is not
/// <see cref="Widget.ignoreLayout"/> and not anchored to the screen (<see cref="ScreenAnchor"/>), in attach order.
/// The layout sets the child's object position (the widget's centre) and, where asked, its size; a child's
/// own children move with it. It draws nothing itself.
///
/// Each frame, before widget input and again before drawing, <see cref="UiSystem.UpdateLayout"/> first
/// measures (innermost layouts first, so a layout that fits its content knows its children's sizes) and
/// then places (outermost first, so a layout placed by its parent places its children from there).
/// Sizes and spaces are in logical screen units, after the objects' scale.
/// </summary>
public abstract class LayoutGroup : Widget
{
    private List<Widget> _items = new();
    // The layout pass the items were last gathered in: a pass measures every layout before it arranges any,
    // and nothing in between shows, hides, enables or re-parents a child, so the arrange reuses the measure's list.
    private int _itemsPass;

    /// <summary>Space kept free inside the layout's edges.</summary>
    public Padding padding;

    /// <summary>The layout's length along its direction follows its children (a list that grows with its rows).</summary>
    public bool fitToContent;

    protected LayoutGroup() => size = new Vector2(600, 400);

    /// <summary>Sets child sizes the layout decides and, with <see cref="fitToContent"/>, its own size.</summary>
    internal abstract void Measure(int pass);

    /// <summary>Places the children inside the layout's current rectangle.</summary>
    internal abstract void Arrange(int pass);

    protected internal override void OnCopied(Component source)
    {
        _items = new List<Widget>();
        _itemsPass = 0;
    }

    /// <summary>The shown children this layout places, in attach order (a list it reuses);
    /// <paramref name="pass"/> is the layout pass under way (0: none, always gathered afresh).</summary>
    protected List<Widget> Items(int pass)
    {
        if (pass != 0 && pass == _itemsPass) return _items;
        _itemsPass = pass;
        _items.Clear();
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            // One look at the child's parts (this runs twice a frame for every layout): its first widget,
            // unless an anchor holds it to the screen.
            Widget? w = null;
            var comps = go.Parts;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c is ScreenAnchor) { w = null; break; }
                if (w is null && c is Widget first) w = first;
            }
            if (w is null || !w.enabled || w.ignoreLayout) continue;
            _items.Add(w);
        }
        return _items;
    }

    /// <summary>Sets one side of a widget's size as seen on screen (dividing out its scale); 0 or less keeps it.</summary>
    protected static void SetScreenSize(Widget w, float width, float height)
    {
        var s = w.transform.lossyScale;
        if (width > 0f && MathF.Abs(s.X) > 1e-6f) w.size.X = width / MathF.Abs(s.X);
        if (height > 0f && MathF.Abs(s.Y) > 1e-6f) w.size.Y = height / MathF.Abs(s.Y);
    }

    /// <summary>Moves a widget's object so that the widget's centre lands on a screen point (depth kept).</summary>
    internal static void Place(Widget w, Vector2 centre)
    {
        var t = w.transform;
        var p = t.position;
        if (MathF.Abs(p.X - centre.X) < 1e-4f && MathF.Abs(p.Y - centre.Y) < 1e-4f) return;
        t.position = new Vector3(centre, p.Z);
    }
}
