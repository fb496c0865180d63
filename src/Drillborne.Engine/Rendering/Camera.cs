using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis. Projection lives here, not in the
/// front-end, so steering and screen placement work headless. Screen points are in logical screen units
/// (origin bottom-left); a world-to-screen point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public Colour background = new(0.05f, 0.05f, 0.08f);

    private Screen Screen => World.Screen;

    // The tangent of half the field of view, kept with the field of view it was worked out for.
    private int _tanOf = BitConverter.SingleToInt32Bits(float.NaN);
    private float _tan = float.NaN;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float HalfTan()
    {
        int fov = BitConverter.SingleToInt32Bits(fieldOfView);
        if (fov != _tanOf) (_tan, _tanOf) = (MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad), fov);
        return _tan;
    }

    public float aspect => Screen.height <= 0 ? 1f : Screen.width / (float)Screen.height;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var local = Vector3.Transform(p - transform.position, Quaternion.Inverse(transform.rotation));
        float tan = HalfTan();
        float z = local.Z;
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (zz * tan * aspect);
        float ny = local.Y / (zz * tan);
        return new Vector3((nx + 1f) * 0.5f * Screen.width, (ny + 1f) * 0.5f * Screen.height, z);
    }

    // The last ray asked for, with what it was worked out from: the run controller, the carver and the camera
    // follower ask for the pointer's ray with the camera standing where it stood.
    // (Every float by its bits.)
    private (int World, int X, int Y, int Fov, int Near, int Width, int Height) _rayOf;
    private Ray _ray;
    private bool _rayKnown;

    /// <summary>The ray from the near plane through a screen point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var of = (transform.WorldVersion, Bits(screen.X), Bits(screen.Y), Bits(fieldOfView), Bits(nearClip), Screen.width, Screen.height);
        if (_rayKnown && of == _rayOf) return _ray;
        (_ray, _rayOf, _rayKnown) = (WorkOutRay(screen), of, true);
        return _ray;

        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    /// <summary>A copy works its rays out afresh (its transform counts its versions apart).</summary>
    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        _rayKnown = false;
    }

    /// <summary>The ray worked out afresh, keeping nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Ray WorkOutRay(Vector2 screen)
    {
        float tan = HalfTan();
        float nx = screen.X / Screen.width * 2f - 1f;
        float ny = screen.Y / Screen.height * 2f - 1f;
        var dirLocal = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1f));
        var rot = transform.rotation;
        var dir = Vector3.Transform(dirLocal, rot);
        var origin = transform.position + dir * (nearClip / dirLocal.Z);
        return new Ray(origin, dir);
    }

    /// <summary>The world point at a given distance in front of the camera under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var fwd = transform.forward;
        float cos = Vector3.Dot(ray.Direction, fwd);
        var camPos = transform.position;
        return camPos + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }
}
