/*
 * Checks CameraMath's matrices against the engine's Camera and against hand-picked points, without
 * opening a window. MakeCamera builds a camera in a small world of its own; the pose theory sends
 * random points through both routes and compares the pixels, while the other tests pin down the
 * axis directions, the depth range and the matrix layout handed to raylib. Screen points here
 * count Y upwards from the bottom.
 */
using System.Numerics;
using Drillborne.Desktop.Rendering;
using Drillborne.Engine;
using Camera = Drillborne.Engine.Camera;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's matrices must put every point where the engine's own camera says it is on screen,
/// since widgets are laid out at the engine's screen points.
/// </summary>
public class CameraMathTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov, int width = 720, int height = 1280)
    {
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = new MemoryPreferenceStore() });
        // The default size has to equal the 720 and 1280 the tests pass to Project, or the two
        // routes would scale to different screens.
        world.Screen.width = width;
        world.Screen.height = height;
        var go = world.Create("cam");
        go.transform.position = position;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        // camera position, Euler angles (degrees), vertical field of view
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), 60f },
        { new Vector3(0, 3.2f, -7.5f), new Vector3(15.6f, 0, 0), 50f },   // the title screen's camera
        { new Vector3(0, 32, -7), new Vector3(90, 180, 0), 40f },          // the play scene's, looking down
        { new Vector3(4, -2, 9), new Vector3(-20, 135, 30), 75f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ProjectionMatchesTheEngineCamera(Vector3 position, Vector3 euler, float fov)
    {
        var cam = MakeCamera(position, Rotations.Euler(euler), fov);
        var view = CameraMath.View(cam.transform.position, cam.transform.rotation);
        var projection = CameraMath.Projection(cam.fieldOfView, cam.aspect, cam.nearClip, cam.farClip);
        // The fixed seed repeats the same 200 points on each run. Depth starts at 1, so none falls
        // behind the camera, while X and Y reach 4 either way: at depth 1 and 60 degrees the
        // view's half height is about 0.58, so such points land far off screen and are still
        // compared.
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            // Points in front of the camera, spread over and beyond the view.
            var local = new Vector3((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 30 + 1);
            var world = cam.transform.position + Vector3.Transform(local, cam.transform.rotation);
            var expected = cam.WorldToScreenPoint(world);
            var (screen, inFront) = CameraMath.Project(world, view, projection, 720, 1280);
            Assert.True(inFront);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), screen) < 0.05f, $"engine {expected}, renderer {screen}");
        }
    }

    [Fact]
    public void ThingsToTheCameraRightAppearRightOfCentreAndThingsAboveAppearHigher()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, 60f);
        var view = CameraMath.View(Vector3.Zero, Quaternion.Identity);
        // Half of 60 degrees gives a focal factor of 1.732, so one unit at depth 10 is 0.1732 of
        // the half height: the upper point lands near Y = 751, and the right one, after dividing
        // by the aspect of 0.5625, near X = 471.
        var projection = CameraMath.Projection(60f, cam.aspect, 0.3f, 1000f);
        var (right, _) = CameraMath.Project(new Vector3(1, 0, 10), view, projection, 720, 1280);
        var (up, _) = CameraMath.Project(new Vector3(0, 1, 10), view, projection, 720, 1280);
        Assert.True(right.X > 360f);
        Assert.True(up.Y > 640f);
        var (behind, inFront) = CameraMath.Project(new Vector3(0, 0, -10), view, projection, 720, 1280);
        Assert.False(inFront);
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void DepthRunsFromTheNearPlaneToTheFarPlane(float distance, float ndcDepth)
    {
        var p = CameraMath.Projection(60f, 0.5625f, 0.3f, 1000f);
        // The point is already in view space, with forward as positive Z; dividing by W must give
        // OpenGL's depth range of -1 to 1, not 0 to 1.
        var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), p);
        Assert.Equal(ndcDepth, clip.Z / clip.W, 4);
    }

    [Fact]
    public void RaylibGetsTheTransposedLayout()
    {
        // System.Numerics keeps a translation in the last row (M41, M42, M43); three different
        // values show that each one lands in its own place.
        var t = Matrix4x4.CreateTranslation(1, 2, 3);
        var r = CameraMath.ToRaylib(t);
        // raylib keeps the translation in the last column (m12, m13, m14).
        Assert.Equal(1f, r.M14);
        Assert.Equal(2f, r.M24);
        Assert.Equal(3f, r.M34);
    }
}
