/*
 * Checks the camera's two directions of projection against each other and against hand-worked
 * geometry. Each test builds its own Rig, puts a camera into it and compares WorldToScreenPoint,
 * ScreenPointToRay and ScreenToWorldPoint within small tolerances. The first tests go out and back
 * again, so they would miss an error that cancels itself; the later ones pin down the centre, the
 * axes, the field of view and a parented camera in absolute terms. The last test is about caching
 * instead, and compares a kept ray with a recomputed one bit for bit.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Camera projection between world points, screen points and rays.</summary>
public sealed class CameraTests
{
    private static Camera MakeCamera(Rig rig, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var go = rig.Object("camera", position);
        go.tag = "MainCamera";
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 5) },
        { Vector3.Zero, Vector3.Zero, new Vector3(1.5f, -2f, 8f) },
        { new Vector3(3, 4, -10), new Vector3(10, 20, 0), new Vector3(5, 2, 3) },
        { new Vector3(0, 12, -6), new Vector3(55, 0, 0), new Vector3(-2, 0, 4) },
        { new Vector3(-7, 1, 2), new Vector3(-20, 250, 15), new Vector3(-12, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void AProjectedPointLiesOnTheRayCastBackThroughItsScreenPoint(Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        // World goes to the screen and back by two routes: as a ray that must pass through the
        // point, and through ScreenToWorldPoint, which needs the z that WorldToScreenPoint
        // returned.
        var rig = new Rig();
        var cam = MakeCamera(rig, camPos, camEuler);

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // The dot product is a distance only because the direction has unit length, which is
        // asserted below. GetPoint(along) is then the point of the ray's line nearest to world, so
        // the gap measured next is the perpendicular miss.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0f, "the point is in front of the ray's start");
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"off the ray by {Vector3.Distance(ray.GetPoint(along), world)}");
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The screen point's z is the depth along the camera's forward axis.
        Assert.Equal(Vector3.Dot(world - camPos, cam.transform.forward), screen.Z, 3);
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);
    }

    [Theory]
    [InlineData(360f, 640f, 4f)]
    [InlineData(0f, 0f, 10f)]
    [InlineData(720f, 1280f, 2f)]
    [InlineData(100f, 1000f, 30f)]
    public void APointAlongAScreenRayProjectsBackToThatScreenPoint(float x, float y, float distance)
    {
        var rig = new Rig();
        var cam = MakeCamera(rig, new Vector3(1, 2, 3), new Vector3(30, -40, 5));
        // The opposite round trip: a point is chosen by pixel and distance, and projecting it must
        // give the pixel back whatever the distance. The camera is pitched, yawed and rolled, so a
        // mistake in any one axis shows.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var screen = cam.WorldToScreenPoint(ray.GetPoint(distance));
        Assert.Equal(x, screen.X, 1);
        Assert.Equal(y, screen.Y, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(-60f, 200f, 10f)]
    public void TheScreenCentreRayGoesAlongTheCameraForward(float ex, float ey, float ez)
    {
        var rig = new Rig();
        var cam = MakeCamera(rig, new Vector3(5, 5, 5), new Vector3(ex, ey, ez));
        var ray = cam.ScreenPointToRay(new Vector2(rig.World.Screen.width / 2f, rig.World.Screen.height / 2f));
        Assert.True(Vector3.Distance(cam.transform.forward, ray.Direction) < 1e-5f);
        // The ray starts on the near plane and not at the camera itself, so its origin lies
        // nearClip ahead along forward.
        Assert.True(Vector3.Distance(cam.transform.position + cam.transform.forward * cam.nearClip, ray.Origin) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(35f, -120f)]
    public void RightOfTheCameraIsRightOnScreenAndAboveIsUp(float pitch, float yaw)
    {
        var rig = new Rig();
        var cam = MakeCamera(rig, new Vector3(2, 3, 4), new Vector3(pitch, yaw, 0));
        var t = cam.transform;
        // The offsets use the camera's own right and up axes, so the expected screen directions
        // stay the same for any pitch and yaw. A sideways offset must leave the other screen
        // coordinate at the centre.
        var ahead = t.position + t.forward * 10f;
        float w = rig.World.Screen.width, h = rig.World.Screen.height;

        var right = cam.WorldToScreenPoint(ahead + t.right * 2f);
        var above = cam.WorldToScreenPoint(ahead + t.up * 2f);
        var centre = cam.WorldToScreenPoint(ahead);

        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        Assert.True(right.X > w / 2f);
        Assert.Equal(h / 2f, right.Y, 2);
        Assert.True(above.Y > h / 2f);
        Assert.Equal(w / 2f, above.X, 2);
    }

    [Fact]
    public void TheVerticalFieldOfViewSpansTheScreenHeight()
    {
        var rig = new Rig();
        var cam = MakeCamera(rig, Vector3.Zero, Vector3.Zero, fov: 90f);
        // With 90° the top edge at depth 10 is 10 up; the side edge is 10 × aspect across.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 10));
        var side = cam.WorldToScreenPoint(new Vector3(10 * cam.aspect, 0, 10));
        // The top edge maps to the full height and not to 0, so screen y counts upwards from the
        // bottom.
        Assert.Equal(rig.World.Screen.height, top.Y, 1);
        Assert.Equal(rig.World.Screen.width, side.X, 1);
    }

    [Fact]
    public void ACameraOnAMovedParentProjectsFromItsWorldPlace()
    {
        var rig = new Rig();
        var rigParent = rig.Object("boom", new Vector3(0, 10, 0));
        rigParent.transform.rotation = Rotations.Euler(0, 90, 0);
        var camObject = rig.Object("camera", default, rigParent.transform);
        // Set after parenting, so the -5 runs along the boom's forward axis. With the boom at (0,
        // 10, 0) turned to +x, the camera lands at (-5, 10, 0), and a point at x = 10 is 15 deep.
        camObject.transform.localPosition = new Vector3(0, 0, -5);
        var cam = camObject.AddComponent<Camera>();

        // The boom faces +x, so the camera sits at x = -5 looking along +x.
        var screen = cam.WorldToScreenPoint(new Vector3(10, 10, 0));
        Assert.Equal(rig.World.Screen.width / 2f, screen.X, 2);
        Assert.Equal(rig.World.Screen.height / 2f, screen.Y, 2);
        Assert.Equal(15f, screen.Z, 3);
    }

    /// <summary>
    /// The kept pointer ray against the ray worked out afresh, bit for bit, over random changes between asks:
    /// the camera and its parent moved and turned, the field of view, the near plane and the screen changed,
    /// the pointer moved or left where it was.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheKeptScreenRayIsTheFreshOneAfterAnyChange(int seed)
    {
        // A seed fixes the whole sequence of changes, so the step number in a failure message can
        // be reached again by running the same case.
        var rig = new Rig();
        var holder = rig.Object("holder", new Vector3(0, 30, -3000));
        var cam = MakeCamera(rig, Vector3.Zero, new Vector3(60, 0, 0));
        // Passing false keeps the local values, so the camera moves to the holder's place with its
        // 60 degree pitch kept relative to the holder.
        cam.transform.SetParent(holder.transform, false);
        var random = new Random(seed);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var pointer = new Vector2(360, 640);
        for (int k = 0; k < 3000; k++)
        {
            // Values 8 and 9 fall to the default and change nothing, so about one step in five
            // asks again with the same state. Case 4 can also assign the 60 that is already there.
            switch (random.Next(10))
            {
                case 0: cam.transform.localPosition += new Vector3(Next(-1, 1), Next(-1, 1), Next(-1, 1)); break;
                case 1: cam.transform.localRotation = Rotations.Euler(Next(30, 90), Next(-20, 20), 0); break;
                case 2: holder.transform.position += new Vector3(0, 0, Next(-2, 0)); break;
                case 3: holder.transform.localRotation = Rotations.Euler(0, Next(-5, 5), 0); break;
                case 4: cam.fieldOfView = random.Next(2) == 0 ? 60f : Next(30, 90); break;
                case 5: cam.nearClip = Next(0.1f, 1f); break;
                case 6: rig.World.Screen.width = random.Next(2) == 0 ? 720 : random.Next(300, 1300); break;
                case 7: pointer = new Vector2(Next(0, 720), Next(0, 1280)); break;
                default: break;
            }
            // The first ask follows a possible change and the second follows none, so both the
            // refreshed and the reused ray are compared. The comparison is exact because a stale
            // ray after a tiny move could pass a tolerance.
            var kept = cam.ScreenPointToRay(pointer);
            var again = cam.ScreenPointToRay(pointer);
            var fresh = cam.WorkOutRay(pointer);
            Assert.True(Geometry.SameBits(fresh, kept) && Geometry.SameBits(fresh, again), $"step {k}: {kept} against {fresh}");
        }
    }
}
