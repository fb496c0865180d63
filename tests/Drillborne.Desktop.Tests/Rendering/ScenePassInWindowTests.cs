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

    // As the window's loop draws: the world, the play area's 2D layer (here drawn by the caller, over the
    // overlay the pass opened or straight into the window after it), the glow worked out after the swap.
    // The second of two frames is kept, so that the glow of the frame before is in it.
    private static Image Frame(ScenePass pass, SceneRenderer scene, World world, PlayArea area, Action? layer = null, bool layerAfter = false)
    {
        Image image = default;
        for (int frame = 0; frame < 2; frame++)
        {
            if (frame == 1) Raylib.UnloadImage(image);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            pass.Draw(scene, world, area, Vector3.Zero);
            if (!layerAfter) layer?.Invoke();
            pass.EndOverlay();
            if (layerAfter) layer?.Invoke();
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            pass.WorkOutGlow();
        }
        return image;
    }

    /// <summary>The largest difference of one colour channel of two pictures over the play area, 0..255.</summary>
    private static int LargestDifference(Image a, Image b, PlayArea area)
    {
        int most = 0;
        for (int y = (int)area.Top; y < (int)area.Bottom; y++)
            for (int x = (int)area.Left; x < (int)area.Right; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                most = Math.Max(most, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        return most;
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
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "scene pass check");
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

    [WindowFact]
    public void A_layer_drawn_into_the_overlay_shows_as_if_drawn_over_the_picture()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "overlay check");
        try
        {
            var log = new CaptureLog();
            using var scene = new SceneRenderer(log);
            using var pass = new ScenePass(log);
            var world = MakeWorld();
            var area = PlayArea.Fit(Width, Height, world.Screen.width, world.Screen.height);
            var fonts = new Drillborne.Desktop.Typesetting.FontBook(log, Drillborne.Desktop.Typesetting.FontBook.DefaultFolder);
            var canvas = new Canvas2D(fonts) { Area = area };
            // Translucent and opaque shapes overlapping each other and the bright disc, a soft-edged label, and
            // a clip: what the widgets and markers draw.
            void Layer()
            {
                Raylib.BeginScissorMode((int)area.Left, (int)area.Top, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
                canvas.RoundedRect(new Vector2(40, 200), new Vector2(280, 160), 0.3f, new Colour(0.1f, 0.1f, 0.15f, 0.55f));
                canvas.RoundedRect(new Vector2(120, 260), new Vector2(200, 200), 0.5f, new Colour(0.9f, 0.4f, 0.1f, 0.35f));
                canvas.Circle(new Vector2(180, 320), 60f, new Colour(0.2f, 0.8f, 0.9f, 0.8f));
                canvas.Circle(new Vector2(90, 500), 30f, new Colour(1f, 1f, 1f, 1f));
                canvas.Clip(new UiRect(new Vector2(0, 0), new Vector2(200, 330)));
                canvas.Label("Depth 55M", false, true, 40f, TextAlign.Center, new Colour(1f, 0.9f, 0.6f), new Vector2(20, 280), new Vector2(320, 60));
                canvas.Clip(null);
                Raylib.EndScissorMode();
            }
            foreach (var (scale, post) in new[] { (0.6f, false), (0.8f, true) })
            {
                world.Screen.renderScale = scale;
                world.Screen.postProcessing = post;
                var bare = Frame(pass, scene, world, area);
                var overlaid = Frame(pass, scene, world, area, Layer);
                var over = Frame(pass, scene, world, area, Layer, layerAfter: true);
                Assert.True(LargestDifference(bare, over, area) > 100, "the layer should show");
                int most = LargestDifference(overlaid, over, area);
                Assert.True(most <= 3, $"the overlay differs from drawing over the picture by {most}/255 (scale {scale}, post-processing {post})");
                Raylib.UnloadImage(bare);
                Raylib.UnloadImage(overlaid);
                Raylib.UnloadImage(over);
            }
            Assert.Empty(log.Errors);
            fonts.Dispose();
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
