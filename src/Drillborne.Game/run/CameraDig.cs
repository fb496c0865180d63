using System.Runtime.CompilerServices;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The ground carver on the vehicle: every second physics step it dents the ground meshes inside its
/// trigger volume around its own position, along the ground's surface normal under the pointer, so that
/// the drill leaves a tunnel behind it.
/// </summary>
public sealed class CameraDig : Behaviour
{
    // Ring shape of one dent.
    private const float Radius = 1.3f;
    private const float StepRadius = 0.13f;
    private const float Strength = -2f;
    private const float StepStrength = -0.2f;
    private const float RayLength = 500f;

    /// <summary>Carving is off while this is below 0.</summary>
    public float t = 1f;
    /// <summary>Ground meshes (tag DeformableMesh) inside the trigger volume.</summary>
    public List<GameObject> gl = new();
    /// <summary>Carving timer.</summary>
    public float time;
    // The ground layer's mask, once the layer is known (an unknown layer is looked up again each time).
    private int _groundMask;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(Tags.DeformableMesh) && !gl.Contains(go)) gl.Add(go);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(Tags.DeformableMesh)) gl.Remove(go);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPhysicsStep()
    {
        if (t < 0f) return;

        // The timer runs on a fixed 0.02 per step, so carving falls on every second step.
        time -= 0.02f;
        if (time >= 0f) return;
        time = 0.03f;

        var camera = World.MainCamera;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(Input.pointerPosition);
        if (!World.Physics.Raycast(ray, out var hit, RayLength, GroundMask())) return;

        // Dent every mesh still there and drop the ones that are gone, keeping the order.
        var point = transform.position;
        int kept = 0;
        for (int i = 0; i < gl.Count; i++)
        {
            var go = gl[i];
            if (!go.Exists()) continue;
            go.GetComponent<MeshDeformer>()?.Deform(point, Radius, StepRadius, Strength, StepStrength, hit.normal);
            gl[kept++] = go;
        }
        if (kept < gl.Count) gl.RemoveRange(kept, gl.Count - kept);
    }

    private int GroundMask() => _groundMask != 0 ? _groundMask : _groundMask = World.Layers.Mask(Layers.Ground);
}
