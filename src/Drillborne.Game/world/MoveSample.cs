using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A test mover: it keeps facing sideways toward its end point, and each press of the pointer sends it
/// from the world origin along a three-point path (two waypoints drawn anew each time, then the end point)
/// in half a second.
/// </summary>
public sealed class MoveSample : Behaviour
{
    public const float PathSeconds = 0.5f;

    /// <summary>Two movable waypoints and the end point, in that order.</summary>
    public Transform[] paths = Array.Empty<Transform>();

    // The frame whose press was taken: a frame of several physics steps takes it once.
    private long _pressFrame = -1;

    protected override void OnPhysicsStep()
    {
        if (paths.Length < 3 || paths[0] is null || paths[1] is null || paths[2] is null) return;
        var end = paths[2].position;
        var q = end.LengthSquared() > 1e-12f ? Rotations.LookRotation(end) : Quaternion.Identity;
        float y = end.X > transform.position.X ? 90f : -90f;
        transform.rotation = Quaternion.Normalize(new Quaternion(0f, y, q.Z, q.W));

        if (!Input.pointerDown || _pressFrame == Time.frameCount) return;
        _pressFrame = Time.frameCount;
        transform.position = Vector3.Zero;
        paths[0].localPosition = new Vector3(Random.Range(-10, 10), 3, 0);
        paths[1].localPosition = new Vector3(Random.Range(-10, 10), 7, 0);
        // A new press takes over from a path still under way.
        World.Tweens.StopAll(transform);
        transform.position = paths[0].position;
        World.Tweens.MovePath(transform, [paths[0].position, paths[1].position, paths[2].position], PathSeconds, Ease.Linear);
    }
}
