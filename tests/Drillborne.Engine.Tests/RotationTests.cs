/*
 * Pins down the sign and order conventions of the Rotations helpers by turning unit axes and
 * comparing the result with hand-worked vectors. With no turn, forward is +Z and right is +X;
 * positive yaw swings forward to +X, and positive pitch tips it down to -Y. Angles go in and come
 * out in degrees. Near compares vectors by distance, while SameAngle and AssertInOneTurn judge
 * angles that may sit on either side of the 0/360 seam.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Euler angles, look rotations and interpolation.</summary>
public sealed class RotationTests
{
    /// <summary>
    /// Plain distance with no wrapping, so when it is given angles, 350 and -10 count as different.
    /// A NaN component fails too, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Roll turns about forward itself, so (0, 0, 90) leaves forward alone. In (90, 90, 0) the
    /// pitch has already put forward on -Y, the yaw axis, so the yaw no longer moves it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 90f, 0f, 1f, 0f)]
    public void EulerTurnsForward(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Rotations.Forward, Rotations.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 90f, 90f, 0f, 1f, 0f)]
    // z applies before x: the roll lifts right to up, then the pitch tips that up to forward.
    [InlineData(90f, 0f, 90f, 0f, 0f, 1f)]
    public void EulerTurnsRight(float x, float y, float z, float rx, float ry, float rz)
    {
        Near(new Vector3(rx, ry, rz), Vector3.Transform(Rotations.Right, Rotations.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(30f, 90f)]
    [InlineData(-45f, 200f)]
    [InlineData(10f, -30f)]
    public void PitchTipsForwardAndYawThenTurnsItAboutTheWorldUp(float pitch, float yaw)
    {
        // Pitch is applied before yaw, so the yaw swings an already tipped vector around the
        // vertical and leaves its height at -sin(pitch). For pitch 30 and yaw 90 the expected
        // vector is (0.866, -0.5, 0).
        var forward = Vector3.Transform(Rotations.Forward, Rotations.Euler(pitch, yaw, 0));
        float r = pitch * Rotations.Deg2Rad, h = yaw * Rotations.Deg2Rad;
        Near(new Vector3(MathF.Cos(r) * MathF.Sin(h), -MathF.Sin(r), MathF.Cos(r) * MathF.Cos(h)), forward);
    }

    /// <summary>
    /// These rows keep pitch short of ±90, where one set of wrapped angles can be expected back.
    /// Negative and multi-turn inputs are folded: -30 returns as 330, and 720 as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f, 10f, 200f, 350f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(80f, 0f, 0f, 80f, 0f, 0f)]
    [InlineData(-89f, 10f, 20f, 271f, 10f, 20f)]
    [InlineData(0f, 360f, 720f, 0f, 0f, 0f)]
    [InlineData(45f, 179f, 181f, 45f, 179f, 181f)]
    public void ToEulerGivesBackTheAnglesWrappedIntoOneTurn(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.True(SameAngle(ex, e.X) && SameAngle(ey, e.Y) && SameAngle(ez, e.Z), $"expected ({ex}, {ey}, {ez}), got {e}");
        AssertInOneTurn(e);
    }

    /// <summary>
    /// At pitch ±90, yaw and roll turn about the same line, so many angle pairs give one rotation.
    /// Beyond it a second spelling exists: (120, 30, 10) is the same turn as (60, 210, 190). The
    /// test therefore compares rotations rather than angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 0f, 45f)]
    [InlineData(90f, 45f, 45f)]
    [InlineData(270f, 10f, 10f)]
    [InlineData(-90f, 170f, -60f)]
    [InlineData(89.9f, 30f, 10f)]
    [InlineData(89.99f, 120f, 40f)]
    [InlineData(-89.95f, 75f, 15f)]
    [InlineData(120f, 30f, 10f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(200f, 100f, 300f)]
    public void ToEulerGivesAnEquivalentRotationAtAndBeyondTheLock(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        AssertInOneTurn(e);
        // Rebuilding a quaternion from the returned angles and measuring the turn between the two
        // accepts whichever equivalent angles came back.
        float off = Rotations.Angle(q, Rotations.Euler(e));
        Assert.True(off < 0.05f, $"({x}, {y}, {z}) came back as {e}, {off}° away");
    }

    [Fact]
    public void ATransformsEulerAnglesRoundTrip()
    {
        var rig = new Rig();
        var t = rig.Object("o").transform;
        // Near does not wrap, so the getters must return values within one turn: -10 has to read
        // back as 350. The tolerance is wider than the default because these are degrees in the
        // hundreds, not unit vectors.
        t.eulerAngles = new Vector3(20, 300, 10);
        Near(new Vector3(20, 300, 10), t.eulerAngles, 1e-3f);
        t.localEulerAngles = new Vector3(-10, 0, 0);
        Near(new Vector3(350, 0, 0), t.localEulerAngles, 1e-3f);
    }

    /// <summary>
    /// The directions are deliberately not all unit length, and three are vertical or nearly so,
    /// where the direction and the default up axis almost coincide and give little or no sideways
    /// axis to build from.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(3f, 4f, -5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -2f, 0f)]
    [InlineData(-0.2f, -7f, 0.1f)]
    public void LookRotationPointsForwardAlongTheDirection(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = Rotations.LookRotation(dir);
        Near(Vector3.Normalize(dir), Vector3.Transform(Rotations.Forward, q));
        Assert.Equal(1f, q.Length(), 5);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(3f, 4f, -5f)]
    [InlineData(-1f, -0.5f, 2f)]
    public void LookRotationKeepsUpAsCloseToUpAsItCan(float x, float y, float z)
    {
        var q = Rotations.LookRotation(new Vector3(x, y, z));
        // A level right axis means no roll. An upside-down view has a level right axis as well, so
        // the next check on up is needed to rule it out. A vertical direction could not pass that
        // check, since its up axis lies flat.
        Assert.Equal(0f, Vector3.Transform(Rotations.Right, q).Y, 5);
        Assert.True(Vector3.Transform(Rotations.Up, q).Y > 0f);
    }

    [Fact]
    public void LookRotationWithAnUpAxisRollsTowardsIt()
    {
        // The requested up is at right angles to forward, so it can be met exactly rather than
        // just approached.
        var q = Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitX);
        Near(Vector3.UnitX, Vector3.Transform(Rotations.Up, q));
    }

    /// <summary>
    /// A zero vector has no direction, and normalising it would give NaN, so the result must be
    /// exactly the identity.
    /// </summary>
    [Fact]
    public void LookRotationOfNothingIsNoTurn() => Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]
    public void SlerpClampsItsFraction(float t, float degreesFromStart)
    {
        var a = Rotations.Euler(0, 0, 0);
        var b = Rotations.Euler(0, 90, 0);
        var s = Rotations.Slerp(a, b, t);
        // The two ends are 90° apart, so a fraction of 0.5 lies 45° from the start. A fraction of
        // -1 must stay at 0°, where extrapolating would land 90° away on the other side.
        Assert.Equal(degreesFromStart, Rotations.Angle(a, s), 1);
        Assert.Equal(1f, s.Length(), 5);
    }

    [Fact]
    public void MoveTowardsStopsAtTheTarget()
    {
        Near(new Vector3(1, 0, 0), Rotations.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1f));
        // Half a unit remains and the step is one, so the result must be 5 and not 5.5.
        Near(new Vector3(5, 0, 0), Rotations.MoveTowards(new Vector3(4.5f, 0, 0), new Vector3(5, 0, 0), 1f));
    }

    private static bool SameAngle(float a, float b)
    {
        // Takes the shorter way round the circle: 359.995 and 0 differ by 359.995 one way but
        // 0.005 the other, so they match.
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d) < 0.01f;
    }

    private static void AssertInOneTurn(Vector3 e)
    {
        // The upper bound sits just under 360, so a full turn must be reported as 0.
        Assert.InRange(e.X, 0f, 359.9999f);
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.Z, 0f, 359.9999f);
    }
}
