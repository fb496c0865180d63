using System.Runtime.CompilerServices;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The camera follower on the main camera of the play scene: keeps the camera at height 32 on the strip's
/// centre line, 7 units deeper than the vehicle, and closes in on that point faster while the combo
/// multiplier is high. It only moves in frames in which the pointer is over the ground.
/// </summary>
public sealed class MouseBehaviour : Behaviour
{
    private const float Height = 32f;
    private const float Lead = 7f;
    private const float RayLength = 500f;

    /// <summary>The vehicle (with the run controller and the combo meter).</summary>
    public GameObject? car;
    /// <summary>Speed added to the vehicle's when closing in.</summary>
    public float sd = 2f;
    /// <summary>Made empty at creation.</summary>
    public List<GameObject> gl = new();
    /// <summary>Kept for the scene data; not read.</summary>
    public List<GameObject> cc = new();
    // The ground layer's mask, once the layer is known (an unknown layer is looked up again each time).
    private int _groundMask;

    protected override void OnCreate()
    {
        gl = new List<GameObject>();
        Reset();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var camera = World.MainCamera;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(Input.pointerPosition);
        // Only whether the pointer is over the ground counts, not where: the cast that answers just that
        // reads the hits the step's casts kept and spares casting the chunk the carver dented since.
        if (World.Physics.Raycast(ray, RayLength, GroundMask()))
            cameramove(default); // the point is not read
    }

    /// <summary>Puts the camera straight at its place above the vehicle.</summary>
    public void Reset()
    {
        if (car is null) return;
        transform.position = Place();
    }

    /// <summary>Moves the camera toward its place above the vehicle; the hit point is not needed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void cameramove(Vector3 point)
    {
        if (car is null) return;
        CarParts();
        float bonus = _combo?.bonus ?? 1f;
        float speed = _run?.vehicle?.speed ?? 0f;
        float maxStep = bonus * (speed + sd) * 3f * Time.deltaTime;
        transform.position = MoveTowards(transform.position, Place(), maxStep);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 Place() => new(0f, Height, car!.transform.position.Z - Lead);

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + delta / distance * maxStep;
    }

    // The car's combo meter and run controller as last looked up, with the car and the world's tree version
    // then: parts are only ever added, and an addition (like any change to the tree) moves the version.
    private GameObject? _partsOf;
    private int _partsAt = -1;
    private Combo? _combo;
    private Drillmovement? _run;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CarParts()
    {
        int tree = World.TreeVersion;
        if (tree == _partsAt && ReferenceEquals(_partsOf, car)) return;
        _combo = car!.GetComponent<Combo>();
        _run = car.GetComponent<Drillmovement>();
        (_partsOf, _partsAt) = (car, tree);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int GroundMask() => _groundMask != 0 ? _groundMask : _groundMask = World.Layers.Mask(Layers.Ground);
}
