using System.Runtime.CompilerServices;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Spins, bobs or pulses its object, the motion chosen by the object's tag: "Z", "Y", "X" turn it about
/// that local axis at 70 degrees a second, "XX" about z at 1750 (a drill head at work), "updown" bobs it
/// along its local up axis away from <see cref="start_y"/>, "color" pulses the transparency of the label
/// <see cref="t"/>. Any other tag does nothing. Every motion scales with <see cref="speed"/>.
/// </summary>
public sealed class RotateDrill : Behaviour
{
    public const string SpinZ = "Z", SpinY = "Y", SpinX = "X", DrillSpin = "XX", UpDown = "updown", Colour = "color";

    public float speed = 1f;
    public float start_y;
    public float dis;
    public float dir = 1f;
    public float A = 1.5f;
    public Text? t;

    /// <summary>State: the label's colour taken at creation.</summary>
    public Drillborne.Engine.Colour c;

    /// <summary>Makes <paramref name="label"/> pulse: its object tagged "color", carrying the behaviour with the label as <see cref="t"/>.</summary>
    public static RotateDrill PulseOn(Text label)
    {
        label.gameObject.tag = Colour;
        var pulse = label.gameObject.AddComponent<RotateDrill>();
        pulse.t = label;
        return pulse;
    }

    /// <summary>Makes an object spin or bob by the tag given (see the class comment), at <paramref name="speed"/>.</summary>
    public static RotateDrill On(GameObject target, string tag, float speed = 1f)
    {
        target.tag = tag;
        var motion = target.AddComponent<RotateDrill>();
        motion.speed = speed;
        return motion;
    }

    protected override void OnCreate()
    {
        if (t is null) return;
        A = 1.5f;
        start_y = 0.2f;
        dis = 1.2f;
        c = t.color;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        switch (gameObject.tag)
        {
            case SpinZ: Spin(new Vector3(0, 0, 70f * speed * dt)); break;
            case SpinY: Spin(new Vector3(0, 70f * speed * dt, 0)); break;
            case SpinX: Spin(new Vector3(70f * speed * dt, 0, 0)); break;
            case DrillSpin: Spin(new Vector3(0, 0, 1750f * speed * dt)); break;
            case UpDown: Bob(dt); break;
            case Colour: Fade(); break;
        }
    }

    // The last frame's turn, in degrees and as a rotation: frames of one length turn by the same angles, so
    // the rotation is made again only when they change.
    private Vector3 _turnDegrees = new(float.NaN);
    private Quaternion _turn;

    // Transform.Rotate with the turn kept: the same product and normalisation of the same rotations.
    private void Spin(Vector3 degrees)
    {
        if (!SameBits(degrees, _turnDegrees))
        {
            _turn = Rotations.Euler(degrees);
            _turnDegrees = degrees;
        }
        var t = transform;
        t.localRotation = Quaternion.Normalize(t.localRotation * _turn);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void Bob(float dt)
    {
        transform.Translate(new Vector3(0, dir * speed * dt, 0));
        float e = MathF.Abs(transform.localPosition.Y - start_y);
        if (e <= 0.1f) dir = -dir;
        else if (e >= dis) dir = -dir;
    }

    private void Fade()
    {
        if (t is null) return;
        float alpha = MathF.Max(MathF.Sin(A * Time.time) + dis, start_y);
        t.color = new Drillborne.Engine.Colour(c.R, c.G, c.B, alpha);
    }
}
