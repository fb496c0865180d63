using System.Globalization;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A swipe carousel. While the pointer is held the object follows the drag along its own x axis; when the
/// press ends, a swipe longer than <see cref="SwipeThreshold"/> screen pixels steps to the next stop (to the
/// left) or the previous one (to the right), never past the first or the last; between presses the object
/// glides toward its current stop. The pointer's movement is read each frame and spent at the next physics
/// step, so the drag follows the pointer whether a frame holds no step or several.
/// </summary>
public sealed class Slidescreen : Behaviour
{
    /// <summary>Screen pixels a swipe must exceed to change the stop.</summary>
    public const float SwipeThreshold = 50f;
    /// <summary>Most the object moves toward its stop in one physics step.</summary>
    public const float GlideStep = 0.5f;
    /// <summary>Local depth the object rests at.</summary>
    public const float RestDepth = 5f;
    private const string PointerAxis = "Mouse X";

    /// <summary>The stops of the carousel, in order.</summary>
    public List<GameObject> place = new();
    /// <summary>Index of the current stop.</summary>
    public int count;

    // State.
    public int dir;
    public bool tap;
    public Vector3 begin;
    public Vector3 end;

    // Pointer movement of a drag read since the last physics step.
    private float _drag;

    protected override void OnFrame()
    {
        // The movement that brings the pointer to where a press begins is no drag.
        if (Input.pointerHeld && !Input.pointerDown) _drag += Input.GetAxis(PointerAxis);
    }

    protected override void OnPhysicsStep()
    {
        float drag = _drag;
        _drag = 0f;
        if (drag != 0f) transform.Translate(new Vector3(-drag, 0f, 0f));
        if (Input.pointerHeld)
        {
            var pointer = new Vector3(Input.pointerPosition, 0f);
            if (!tap)
            {
                begin = pointer;
                tap = true;
            }
            end = pointer;
            dir = SwipeDirection();
            return;
        }

        if (tap)
        {
            dir = SwipeDirection();
            float swipe = MathF.Abs(begin.X - end.X);
            // One line per swipe: a line on every held step would flood the log for as long as a drag lasts.
            Log.Info("carousel swipe " + swipe.ToString(CultureInfo.InvariantCulture));
            if (swipe > SwipeThreshold && place.Count > 0)
                count = Math.Clamp(count + dir, 0, place.Count - 1);
            tap = false;
        }

        if (place.Count == 0) return;
        count = Math.Clamp(count, 0, place.Count - 1);
        var stop = place[count];
        if (stop is null || stop.IsDestroyed) return;
        var target = new Vector3(stop.transform.position.X, stop.transform.position.Y, RestDepth);
        transform.localPosition = MoveTowards(transform.localPosition, target, GlideStep);
    }

    private int SwipeDirection() => begin.X > end.X ? 1 : -1;

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float most)
    {
        var delta = to - from;
        float length = delta.Length();
        return length <= most || length == 0f ? to : from + delta / length * most;
    }
}
