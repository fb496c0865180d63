using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// A viewport onto a larger <see cref="content"/> widget (usually a <see cref="VerticalStack"/> with
/// <see cref="LayoutGroup.fitToContent"/>, made as a child of the scroll view's object).
///
/// The layout pass puts the content's top-left corner at the viewport's top-left, moved by
/// <see cref="scroll"/>: scroll.Y is how far the content has moved up, scroll.X how far it has moved left. The
/// scroll is kept between 0 and <see cref="maxScroll"/> (the content's overflow; 0 where it fits), on the axes
/// the view scrolls (<see cref="vertical"/>, <see cref="horizontal"/>).
///
/// Everything under the scroll view's object is clipped to its viewport: drawn only inside it (nested
/// scroll views intersect their viewports) and pressed only inside it, so a control scrolled out of sight
/// cannot be clicked. The mouse wheel over it scrolls it by <see cref="wheelStep"/> a notch (an inner view that
/// is at its limit passes the wheel on to the one around it); a pointer drag of more than
/// <see cref="dragThreshold"/> moves the content with the pointer and cancels the press on the control it
/// started on; a control inside that a key (Tab, an arrow) moves the focus to is scrolled into view.
/// </summary>
public sealed class ScrollView : Widget
{
    private Vector2 _scroll;
    private bool _laidOut;

    public Widget? content;
    public bool vertical = true;
    public bool horizontal;
    public float wheelStep = 90f;
    public float dragThreshold = 12f;
    /// <summary>Room kept between a control scrolled into view and the viewport's edge.</summary>
    public float focusMargin = 12f;
    /// <summary>Draw a thin bar at the side showing where the view is (only when the content overflows).</summary>
    public bool showScrollbar = true;
    public Colour scrollbarColor = new(1f, 1f, 1f, 0.35f);

    public ScrollView()
    {
        size = new Vector2(600, 800);
        // Presses on the viewport's empty parts stop here, so they can start a drag.
        raycastTarget = true;
    }

    /// <summary>
    /// How far the content is scrolled; setting it keeps it within the limits. A scroll set while the screen is
    /// being built, before the first layout has measured the content, is kept until that layout limits it.
    /// </summary>
    public Vector2 scroll
    {
        get => _scroll;
        set => _scroll = _laidOut ? Vector2.Clamp(value, Vector2.Zero, maxScroll) : Vector2.Max(value, Vector2.Zero);
    }

    /// <summary>The largest scroll on each axis: how far the content overflows the viewport there.</summary>
    public Vector2 maxScroll
    {
        get
        {
            if (content is null || content.IsDestroyed) return Vector2.Zero;
            var over = Vector2.Max(Vector2.Zero, content.Rect.Size - Rect.Size);
            return new Vector2(horizontal ? over.X : 0f, vertical ? over.Y : 0f);
        }
    }

    /// <summary>Scrolls by a delta (content up / left for positive values); true when the view moved.</summary>
    public bool ScrollBy(Vector2 delta)
    {
        var before = _scroll;
        scroll = _scroll + delta;
        return _scroll != before;
    }

    /// <summary>Scrolls as little as needed for a widget inside the content to lie within the viewport.</summary>
    public void ScrollIntoView(Widget widget)
    {
        var view = Rect;
        var r = widget.Rect;
        var delta = Vector2.Zero;
        if (vertical)
        {
            float top = view.Max.Y - focusMargin, bottom = view.Min.Y + focusMargin;
            // A control taller than the view shows its top.
            if (r.Max.Y > top) delta.Y = -(r.Max.Y - top);
            else if (r.Min.Y < bottom) delta.Y = bottom - r.Min.Y;
        }
        if (horizontal)
        {
            float left = view.Min.X + focusMargin, right = view.Max.X - focusMargin;
            if (r.Min.X < left) delta.X = -(left - r.Min.X);
            else if (r.Max.X > right) delta.X = r.Max.X - right;
        }
        if (delta != Vector2.Zero) ScrollBy(delta);
    }

    /// <summary>The wheel's effect: a notch up (positive) shows content further up (or further left).</summary>
    internal bool Wheel(float notches)
    {
        var delta = vertical ? new Vector2(0f, -notches * wheelStep) : new Vector2(-notches * wheelStep, 0f);
        return ScrollBy(delta);
    }

    /// <summary>The scroll for a drag that has moved the pointer by <paramref name="pointerDelta"/> from where the scroll was <paramref name="from"/>.</summary>
    internal Vector2 DragScroll(Vector2 from, Vector2 pointerDelta) =>
        from + new Vector2(horizontal ? -pointerDelta.X : 0f, vertical ? pointerDelta.Y : 0f);

    /// <summary>How far a pointer delta runs along the axes the view scrolls.</summary>
    internal float DragDistance(Vector2 pointerDelta) =>
        MathF.Max(horizontal ? MathF.Abs(pointerDelta.X) : 0f, vertical ? MathF.Abs(pointerDelta.Y) : 0f);

    /// <summary>Keeps the scroll within the limits and puts the content in place.</summary>
    internal void Arrange()
    {
        if (content is null || content.IsDestroyed) return;
        _laidOut = true;
        _scroll = Vector2.Clamp(_scroll, Vector2.Zero, maxScroll);
        var view = Rect;
        var size = content.Rect.Size;
        var topLeft = new Vector2(view.Min.X - _scroll.X, view.Max.Y + _scroll.Y);
        LayoutGroup.Place(content, new Vector2(topLeft.X + size.X * 0.5f, topLeft.Y - size.Y * 0.5f));
    }
}
