using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A movement prototype: the camera eases toward the point over the object tagged Player, at its own
/// height, covering 8 × the frame time of the remaining distance each frame.
/// </summary>
public sealed class GameCamera : Behaviour
{
    public const float Ease = 8f;

    // State.
    public Transform? target;
    public Vector3 cameraTarget;

    protected override void OnStart() => target = World.FindWithTag(Tags.Player)?.transform;

    protected override void OnFrame()
    {
        if (target is null || target.gameObject.IsDestroyed) return;
        var own = transform.position;
        cameraTarget = new Vector3(target.position.X, own.Y, target.position.Z);
        transform.position = Vector3.Lerp(own, cameraTarget, Math.Clamp(Ease * Time.deltaTime, 0f, 1f));
    }
}
