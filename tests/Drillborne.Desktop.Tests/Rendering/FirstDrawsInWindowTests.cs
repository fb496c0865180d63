using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Raylib_cs;
using Camera = Drillborne.Engine.Camera;
using RenderTexture = Drillborne.Engine.RenderTexture;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// Two ways the scene renderer draws less than it is given, each against the plain way in a hidden window:
/// runs of particles drawn as one mesh against drawing them one by one, and a splat map the window has not
/// made yet (read as zero) against the ground drawn without one; a stamp must then show.
/// </summary>
[Collection(OwnWindow.Name)]
public sealed class FirstDrawsInWindowTests
{
    private const int Size = 320;

    private static World NewWorld(CaptureLog log)
    {
        var world = new World(new WorldServices { Log = log, Store = new MemoryPreferenceStore(), Seed = 7 });
        world.Screen.width = Size;
        world.Screen.height = Size;
        var cam = world.Create("cam", new Vector3(0, 0, -1));
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.background = Colour.Black;
        var sun = world.Create("sun");
        sun.transform.rotation = Rotations.Euler(35, 20, 0);
        sun.AddComponent<Light>();
        return world;
    }

    private static Color[] Draw(SceneRenderer scene, World world)
    {
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Size, Size);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        scene.Draw(world, area);
        var pixels = WindowPixels.Read(Size, Size);
        Raylib.EndDrawing();
        return pixels;
    }

    private static int Lit(Color[] pixels) => pixels.Count(c => c.R + c.G + c.B > 30);

    private static (int Differing, int Largest) Compare(Color[] a, Color[] b)
    {
        int differing = 0, largest = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
            if (d > 0) differing++;
            largest = Math.Max(largest, d);
        }
        return (differing, largest);
    }

    [WindowFact]
    public void Particles_drawn_in_runs_give_the_pixels_they_give_one_by_one()
    {
        var log = new CaptureLog();
        var world = NewWorld(log);
        // Opaque cubes, see-through spheres (fading out) and, between them in depth, a see-through shape
        // that splits the spheres' run: the order of the blended draws must stay as it was.
        ParticleSystem Burst(string name, Vector3 at, ShapeKind shape, Colour start, Colour end, int count)
        {
            var go = world.Create(name, at);
            var p = go.AddComponent<ParticleSystem>();
            p.particleShape = shape;
            p.burst = count;
            p.maxParticles = count;
            p.rateOverTime = 0f;
            p.spreadAngle = 180f;
            p.startSpeedMin = 1.5f;
            p.startSpeedMax = 4f;
            p.startLifetimeMin = 1.5f;
            p.startLifetimeMax = 6f;
            p.gravity = Vector3.Zero;
            p.startSize = 0.5f;
            p.startColor = start;
            p.endColor = end;
            p.Play();
            return p;
        }
        var cubes = Burst("cubes", new Vector3(-1.5f, 0, 12), ShapeKind.Cube, Colour.FromHex("#e08020"), Colour.FromHex("#e08020"), 120);
        var spheres = Burst("spheres", new Vector3(1.5f, 0, 12), ShapeKind.Sphere, Colour.FromHex("#40c0ff").WithAlpha(0.8f),
            Colour.FromHex("#ff40c0").WithAlpha(0.3f), 150);
        var veil = world.Create("veil", new Vector3(1.5f, 0, 12)).AddComponent<Shape>();
        veil.size = new Vector3(1.5f, 1.5f, 0.05f);
        veil.color = Colour.White.WithAlpha(0.5f);
        for (int i = 0; i < 20; i++) world.Frame(1f / 60f);
        Assert.True(cubes.particleCount > 100 && spheres.particleCount > 100, "the bursts are out");

        HiddenWindow.Open(Size, Size, "particle runs check");
        try
        {
            using var scene = new SceneRenderer(log);
            scene.CopiesInOneDraw = false;
            var oneByOne = Draw(scene, world);
            scene.CopiesInOneDraw = true;
            var inRuns = Draw(scene, world);
            // And again, the batches' buffers now written over.
            var again = Draw(scene, world);

            Assert.True(Lit(oneByOne) > Size * Size / 20, "the particles cover a good part of the picture");
            var (differing, largest) = Compare(oneByOne, inRuns);
            Assert.True(largest <= 2 && differing < 200, $"{differing} pixels differ, by up to {largest}");
            Assert.Equal(Compare(inRuns, again), (0, 0));
            Assert.DoesNotContain(log.Lines, l => l.Error);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void A_splat_map_never_written_draws_as_none_and_a_stamp_then_shows()
    {
        var log = new CaptureLog();
        var world = NewWorld(log);
        var floor = world.Create("floor", new Vector3(0, 0, 8));
        floor.transform.rotation = Rotations.Euler(-90, 0, 0);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.mesh = MeshBuilder.Grid(6, 6, 7, 7);
        var material = renderer.material = new Drillborne.Engine.Material("floor") { color = Colour.FromHex("#b08060") };
        var map = new RenderTexture(256, 256) { name = "tracks" };

        HiddenWindow.Open(Size, Size, "splat check");
        try
        {
            using var scene = new SceneRenderer(log);
            var none = Draw(scene, world);
            Assert.True(Lit(none) > Size * Size / 10, "the floor fills a good part of the picture");
            // A map no blit has written reads zero: no track anywhere, the same pixels as no map at all.
            material.SetTexture("_Splat", map);
            Assert.Equal((0, 0), Compare(none, Draw(scene, world)));

            // A wide dab over the middle of the map: the floor darkens there.
            var stamp = new Drillborne.Engine.Material("stamp", BrushStampShader.Name);
            Drillborne.Game.WheelTracks.Stamp(Graphics.Of(world), map, stamp, new Vector2(0.5f, 0.5f), 0.6f, 1f);
            var stamped = Draw(scene, world);
            int darker = 0;
            for (int i = 0; i < none.Length; i++)
                if (stamped[i].R + stamped[i].G + stamped[i].B < 0.8f * (none[i].R + none[i].G + none[i].B)) darker++;
            Assert.True(darker > Size * Size / 50, $"the stamp shows: {darker} pixels darker");
            Assert.DoesNotContain(log.Lines, l => l.Error);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
