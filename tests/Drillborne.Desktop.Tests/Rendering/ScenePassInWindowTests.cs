using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Raylib_cs;
using Camera = Drillborne.Engine.Camera;
using Image = Raylib_cs.Image;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// The world drawn at the graphics settings' render scale and look, in a hidden window: the render texture
/// follows the scale, the post-processing pass is used only while it is on, and each changes the picture.
/// </summary>
[Collection(OwnWindow.Name)]
public sealed class ScenePassInWindowTests
{
    private const int Width = 640, Height = 480;

    private static World MakeWorld()
    {
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = new MemoryPreferenceStore() });
        world.BeginBuild();
        var cam = world.Create("camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 12f, 0);
        cam.transform.rotation = Rotations.Euler(90, 180, 0);
        cam.AddComponent<Camera>().fieldOfView = 50f;
        world.Create("sun").AddComponent<Light>();
        // A bright disc with sharp edges on a dark floor: softness and glow show at its rim.
        var floor = world.Create("floor").AddComponent<Shape>();
        floor.kind = ShapeKind.Cube;
        floor.size = new Vector3(30f, 0.2f, 30f);
        floor.color = new Colour(0.25f, 0.2f, 0.18f);
        var disc = world.Create("disc");
        disc.transform.position = new Vector3(0, 0.5f, 0);
        var shape = disc.AddComponent<Shape>();
        shape.kind = ShapeKind.Cylinder;
        shape.size = new Vector3(4f, 0.2f, 4f);
        shape.color = new Colour(1f, 0.95f, 0.85f);
        disc.AddComponent<Glow>().amount = 1f;
        world.EndBuild();
        world.Screen.width = 360;
        world.Screen.height = 640;
        return world;
    }

    // As the window's loop draws: the world, then the glow worked out after the swap. The second of two
    // frames is kept, so that the glow of the frame before is in it.
    private static Image Frame(ScenePass pass, SceneRenderer scene, World world, PlayArea area)
    {
        Image image = default;
        for (int frame = 0; frame < 2; frame++)
        {
            if (frame == 1) Raylib.UnloadImage(image);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            pass.Draw(scene, world, area, Vector3.Zero);
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            pass.WorkOutGlow();
        }
        return image;
    }

    /// <summary>Mean absolute difference of two pictures' RGB over the play area, 0..255.</summary>
    private static unsafe double Difference(Image a, Image b, PlayArea area)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)area.Top; y < (int)area.Bottom; y += 2)
            for (int x = (int)area.Left; x < (int)area.Right; x += 2)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n += 3;
            }
        return sum / n;
    }

    [WindowFact]
    public void TheRenderTargetFollowsTheScaleAndPostProcessingIsAPassOfItsOwn()
    {
        HiddenWindow.Open(Width, Height, "scene pass check");
        try
        {
            var log = new CaptureLog();
            using var scene = new SceneRenderer(log);
            using var pass = new ScenePass(log);
            var world = MakeWorld();
            var area = PlayArea.Fit(Width, Height, world.Screen.width, world.Screen.height);
            var pictures = new Dictionary<string, Image>();
            foreach (var (name, scale, post) in new[] { ("low", 0.6f, false), ("medium", 0.8f, true), ("high", 1f, true), ("high, plain", 1f, false) })
            {
                world.Screen.renderScale = scale;
                world.Screen.postProcessing = post;
                pictures[name] = Frame(pass, scene, world, area);
                Assert.Equal(ScenePass.TargetFor(area.Width, area.Height, scale), pass.TargetSize);
                Assert.Equal(((int)MathF.Round(area.Width * scale), (int)MathF.Round(area.Height * scale)), pass.TargetSize);
                Assert.Equal(post, pass.PostProcessed);
            }
            Assert.Empty(log.Errors);

            // The post-processing changes the picture visibly; the scale does too (a softer rim).
            double look = Difference(pictures["high"], pictures["high, plain"], area);
            double scaleOnly = Difference(pictures["low"], pictures["high, plain"], area);
            Assert.True(look > 3.0, $"post-processing changed the picture by only {look:0.00}");
            Assert.True(scaleOnly > 0.2, $"the render scale changed the picture by only {scaleOnly:0.00}");
            foreach (var image in pictures.Values) Raylib.UnloadImage(image);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // One frame drawn as the window's loop draws it (the glow worked out after the swap).
    private static Image OneFrame(ScenePass pass, SceneRenderer scene, World world, PlayArea area)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        pass.Draw(scene, world, area, Vector3.Zero);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        pass.WorkOutGlow();
        return image;
    }

    /// <summary>
    /// The glow comes from the picture of the frame before, so it must never come from an older one: not
    /// after a stretch without post-processing, nor after the render texture changed size (a stale glow
    /// would put a halo where the bright disc was).
    /// </summary>
    [WindowFact]
    public void The_glow_comes_only_from_the_frame_just_before()
    {
        HiddenWindow.Open(Width, Height, "glow check");
        try
        {
            var log = new CaptureLog();
            using var scene = new SceneRenderer(log);
            using var pass = new ScenePass(log);
            var world = MakeWorld();
            var disc = world.Objects.First(o => o.name == "disc");
            var area = PlayArea.Fit(Width, Height, world.Screen.width, world.Screen.height);
            world.Screen.postProcessing = true;

            // Steady frames with the disc, then without it: the glow follows a frame behind.
            world.Screen.renderScale = 0.8f;
            for (int i = 0; i < 3; i++) Raylib.UnloadImage(OneFrame(pass, scene, world, area));
            var lit = OneFrame(pass, scene, world, area);
            disc.SetActive(false);
            var trailing = OneFrame(pass, scene, world, area);
            var dark = OneFrame(pass, scene, world, area);
            Assert.True(Difference(trailing, dark, area) > 0.05, "the frame after the disc went should still hold its glow");
            Assert.True(Difference(lit, dark, area) > 1.0, "the disc should show");

            // The disc back, then gone during frames without post-processing: no glow of it afterwards.
            disc.SetActive(true);
            Raylib.UnloadImage(OneFrame(pass, scene, world, area));
            world.Screen.postProcessing = false;
            Raylib.UnloadImage(OneFrame(pass, scene, world, area));
            disc.SetActive(false);
            Raylib.UnloadImage(OneFrame(pass, scene, world, area));
            world.Screen.postProcessing = true;
            var afterPlain = OneFrame(pass, scene, world, area);
            Assert.True(Difference(afterPlain, dark, area) < 0.01, $"a glow of an older picture showed after the plain frames ({Difference(afterPlain, dark, area):0.000})");

            // The disc back, then gone as the render texture changes size: no glow of it at the new size.
            disc.SetActive(true);
            world.Screen.renderScale = 1f;
            Raylib.UnloadImage(OneFrame(pass, scene, world, area));
            disc.SetActive(false);
            Raylib.UnloadImage(OneFrame(pass, scene, world, area));
            var darkFull = OneFrame(pass, scene, world, area);
            disc.SetActive(true);
            Raylib.UnloadImage(OneFrame(pass, scene, world, area));
            disc.SetActive(false);
            world.Screen.renderScale = 0.8f;
            Raylib.UnloadImage(OneFrame(pass, scene, world, area));
            world.Screen.renderScale = 1f;
            var afterResize = OneFrame(pass, scene, world, area);
            Assert.True(Difference(afterResize, darkFull, area) < 0.01, $"a glow of an older size showed ({Difference(afterResize, darkFull, area):0.000})");

            Assert.Empty(log.Errors);
            foreach (var image in new[] { lit, trailing, dark, afterPlain, darkFull, afterResize }) Raylib.UnloadImage(image);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Theory]
    [InlineData(405f, 720f, 0.6f, 243, 432)]
    [InlineData(405f, 720f, 0.8f, 324, 576)]
    [InlineData(405f, 720f, 1f, 405, 720)]
    [InlineData(405f, 720f, 1.5f, 405, 720)]
    [InlineData(405f, 720f, float.NaN, 405, 720)]
    [InlineData(405f, 720f, 0f, 101, 180)]
    [InlineData(1f, 1f, 0.6f, 1, 1)]
    public void TheTargetSizeIsTheAreaTimesAUsableScale(float w, float h, float scale, int tw, int th) =>
        Assert.Equal((tw, th), ScenePass.TargetFor(w, h, scale));
}
