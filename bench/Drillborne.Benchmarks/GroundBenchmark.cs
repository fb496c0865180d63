using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Benchmarks;

/// <summary>
/// The two ground operations of a step, on the ground of the benchmark's play run (see <see cref="PlayRun"/>,
/// already carved by 300 steps): the pointer ray against the chunk under the pointer, by walking the grid's
/// cells and by testing every triangle, the whole pointer-ground query through the physics world (fresh,
/// answered again within the step, and asked again after the carver's chunk changed), and the carver's dent on the chunk under the vehicle the grid way
/// and the every-vertex way.
/// </summary>
[MemoryDiagnoser]
public class GroundBenchmark
{
    // The carver's dent, as the carver makes it.
    private const float Radius = 1.3f, StepRadius = 0.13f, Strength = -2f, StepStrength = -0.2f;

    private PlayRun _run = null!;
    private Mesh _mesh = null!;
    private MeshDeformer _chunk = null!;
    private Ray _ray;
    private Vector3 _localOrigin, _localDirection, _dentAt;
    private int _groundMask;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlayRun();
        var world = _run.World;
        _groundMask = world.Layers.Mask(Layers.Ground);
        _ray = world.MainCamera!.ScreenPointToRay(world.Input.pointerPosition);
        if (!world.Physics.RaycastUncached(_ray, out var hit, float.PositiveInfinity, _groundMask))
            throw new InvalidOperationException("the pointer is not over the ground");
        var carver = _run.Run.GetComponentInChildren<CameraDig>()!;
        _chunk = carver.gl.Count > 0 ? carver.gl[0].GetComponent<MeshDeformer>()! : throw new InvalidOperationException("the carver touches no ground");
        _dentAt = carver.transform.position;
        var collider = (MeshCollider)hit.collider;
        _mesh = collider.sharedMesh!;
        var toLocal = collider.transform.worldToLocalMatrix;
        _localOrigin = Vector3.Transform(_ray.Origin, toLocal);
        _localDirection = Vector3.TransformNormal(_ray.Direction, toLocal);
    }

    [Benchmark]
    public bool RaycastGridWalk() => _mesh.Raycast(_localOrigin, _localDirection, float.PositiveInfinity, out _, out _);

    [Benchmark(Baseline = true)]
    public bool RaycastEveryTriangle() => _mesh.RaycastEveryTriangle(_localOrigin, _localDirection, float.PositiveInfinity, out _, out _);

    [Benchmark]
    public bool PointerGroundFresh() => _run.World.Physics.RaycastUncached(_ray, out _, float.PositiveInfinity, _groundMask);

    [Benchmark]
    public bool PointerGroundShared() => _run.World.Physics.Raycast(_ray, out _, float.PositiveInfinity, _groundMask);

    /// <summary>The whole query asked again after the chunk the carver dents changed, as the camera follower
    /// asks after the dent: the other chunks answer from their kept hits, that one is cast again.</summary>
    [Benchmark]
    public bool PointerGroundDentedChunkChanged()
    {
        _chunk.mesh!.MarkMoved();
        return _run.World.Physics.Raycast(_ray, out _, float.PositiveInfinity, _groundMask);
    }

    [Benchmark]
    public void DentGrid() => _chunk.Deform(_dentAt, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);

    [Benchmark]
    public void DentEveryVertex() => _chunk.DeformEveryVertex(_dentAt, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);
}
