/*
 * Draws each ore and trap on ground coloured for its depth, reads the window back as grey values
 * and measures how visible the kinds are. The test first lists Cells, each with a delegate that
 * places its object later; DrawPage then builds a fresh world for up to twelve of them, draws it,
 * saves the picture and yields a Measured per cell. The window must be open before the renderers
 * are made and stay open until each page has been enumerated. The thresholds are checked after it
 * is closed, so a failed look still leaves the full list of figures in the output.
 */
using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Drillborne.Game;
using Raylib_cs;
using Xunit.Abstractions;
using Camera = Drillborne.Engine.Camera;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// The shipped looks drawn as the play camera sees them, in a hidden window the size of the play area at
/// 1280 × 720, and read back in greyscale: every ore and trap must stand out from the ground it is found
/// on, and the trap kinds (the lit gas pocket among them) must differ from one another. The pages are kept
/// as pictures (in DRILLBORNE_LOOKS_DIR when set) for a person to look at.
/// </summary>
[Collection(OwnWindow.Name)]
public sealed class LooksInWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The portrait 720 by 1280 play area scaled to a height of 720: 720 × 720 / 1280 = 405.
    /// </summary>
    private const int Width = 405, Height = 720;

    /// <summary>Least mean greyscale difference (0–255) between a kind's patch and the bare ground around it.</summary>
    private const float StandsOut = 22f;

    /// <summary>Least mean greyscale difference between two trap kinds' patches on the same ground.</summary>
    private const float TrapsDiffer = 14f;

    /// <summary>
    /// Radius is in world units and sets the half side of the square measured for standing out.
    /// Place is a delegate because the world and its templates do not exist until the cell's page
    /// is drawn.
    /// </summary>
    private sealed record Cell(string Name, float Depth, float Radius, Func<World, Resourcegenerte, Vector3, GameObject> Place);

    /// <summary>
    /// Patch is a square of one size for all cells, so that two kinds can be compared pixel by
    /// pixel; StandOut comes from a separate square fitted to the kind's radius.
    /// </summary>
    private sealed record Measured(Cell Cell, float[] Patch, float StandOut);

    /// <summary>
    /// Tile centres in X, and in Z below. The steps of 6 and 8 equal the tile size, so tiles meet
    /// edge to edge. From 31.5 above the ground, 54 degrees show about 16.05 units either way in Z
    /// and 9.03 in X, just past the grid's outer edges at 16 and 9.
    /// </summary>
    private static readonly float[] Columns = [-6f, 0f, 6f];
    private static readonly float[] Rows = [-12f, -4f, 4f, 12f];

    [WindowFact]
    public void Every_ore_and_trap_stands_out_from_its_ground_and_the_trap_kinds_differ_in_greyscale()
    {
        var content = MapContent.Load();
        var cells = new List<Cell>();
        for (int k = 0; k < content.Mines.Count; k++)
        {
            // The delegate runs after the loops have ended, when k would already equal the count;
            // this copy keeps each cell's own index.
            int index = k;
            var kind = content.Mines[k];
            // Takes all three sizes because the mine is tipped by 90 degrees when placed, which
            // turns its Y extent towards the ground plane the camera looks down on.
            float radius = 0.5f * MathF.Max(kind.Look.Size.X, MathF.Max(kind.Look.Size.Y, kind.Look.Size.Z));
            foreach (var depth in new[] { kind.MinMeter, kind.MaxMeter })
                cells.Add(new Cell($"{kind.Name} at {depth} m", depth, radius, (w, map, at) =>
                {
                    // As the generator places a mine: tipped, spun about the vertical.
                    var copy = w.Instantiate(map.n[index].gameObject, at with { Y = map.n[index].transform.position.Y }, Quaternion.Identity);
                    copy.transform.rotation = Rotations.Euler(-90f, 0f, 25f + 40f * index);
                    return copy;
                }));
        }
        var trapDepths = new[] { 300f, 4000f };
        foreach (var depth in trapDepths)
        {
            for (int k = 0; k < content.Traps.Count; k++)
            {
                int index = k;
                var kind = content.Traps[k];
                // Traps stay upright under a camera looking straight down, so the look's height is
                // left out; the kind's own radius counts when it is larger than the look.
                float radius = MathF.Max(kind.Radius, 0.5f * MathF.Max(kind.Look.Size.X, kind.Look.Size.Z));
                cells.Add(new Cell($"{kind.Name} at {depth} m", depth, radius, (w, map, at) => TrapCopy(w, map, index, at, lit: false)));
                if (kind.Type == Traptype.explodegas)
                    cells.Add(new Cell($"{kind.Name} lit at {depth} m", depth, radius, (w, map, at) => TrapCopy(w, map, index, at, lit: true)));
            }
        }

        var measured = new List<Measured>();
        var log = new CaptureLog();
        var folder = Environment.GetEnvironmentVariable("DRILLBORNE_LOOKS_DIR");
        using var temp = new TempFolder();
        // An unset or empty variable sends the pictures to the temporary folder.
        folder = string.IsNullOrEmpty(folder) ? temp.Path : folder;
        Directory.CreateDirectory(folder);

        HiddenWindow.Open(Width, Height, "looks check");
        try
        {
            // Both using declarations end with the try block, so the renderer and the fonts are
            // disposed before the finally block closes the window they depend on.
            using var scene = new SceneRenderer(log);
            using var fonts = new FontBook(log, FontBook.DefaultFolder);
            var canvas = new Canvas2D(fonts);
            var markers = new MarkerOverlay(canvas);
            // Twelve is three columns by four rows. Thirteen cells would give two pages, the
            // second with a single tile.
            for (int page = 0; page * 12 < cells.Count; page++)
            {
                var onPage = cells.Skip(page * 12).Take(12).ToList();
                // DrawPage is an iterator and does nothing until enumerated; AddRange runs it to
                // its end here, while the window is still open.
                measured.AddRange(DrawPage(onPage, content, scene, markers, canvas, log, Path.Combine(folder, $"looks-{page + 1}.png")));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        output.WriteLine($"pictures in {folder}");
        foreach (var m in measured) output.WriteLine($"{m.Cell.Name,-32} stands out by {m.StandOut,5:0.0}");

        Assert.Empty(log.Errors);
        Assert.Empty(measured.Where(m => m.StandOut < StandsOut).Select(m => $"{m.Cell.Name}: {m.StandOut:0.0}"));
        foreach (var depth in trapDepths)
        {
            // The leading " at " keeps 300 from matching a name ending in 1300 m, and the test on
            // the start drops ores whose range happens to begin or end at the same depth.
            var traps = measured.Where(m => m.Cell.Name.EndsWith($" at {depth} m", StringComparison.Ordinal) && content.Traps.Any(t => m.Cell.Name.StartsWith(t.Name, StringComparison.Ordinal))).ToList();
            // One more than the trap kinds, for the lit gas pocket. This holds while exactly one
            // kind has the type explodegas and no ore's name begins with a trap's.
            Assert.Equal(content.Traps.Count + 1, traps.Count);
            for (int a = 0; a < traps.Count; a++)
                for (int b = a + 1; b < traps.Count; b++)
                {
                    float d = MeanDifference(traps[a].Patch, traps[b].Patch);
                    output.WriteLine($"{traps[a].Cell.Name} / {traps[b].Cell.Name}: {d:0.0}");
                    Assert.True(d >= TrapsDiffer, $"{traps[a].Cell.Name} and {traps[b].Cell.Name} differ by only {d:0.0} in greyscale");
                }
        }
    }

    private static GameObject TrapCopy(World world, Resourcegenerte map, int index, Vector3 at, bool lit)
    {
        var template = map.t[index].gameObject;
        // The copy takes its place on the tile from the cell but keeps the template's own height.
        var copy = world.Instantiate(template, at with { Y = template.transform.position.Y }, Quaternion.Identity);
        copy.SetActive(true);
        copy.transform.rotation = Rotations.Euler(0f, 30f, 0f);
        // A lit fuse shows its warning look, as the fuse itself does when the vehicle enters it.
        if (lit) copy.GetComponentInChildren<explodedetect>(includeInactive: true)!.eff!.SetActive(true);
        return copy;
    }

    private static IEnumerable<Measured> DrawPage(List<Cell> cells, MapContent content, SceneRenderer scene, MarkerOverlay markers, Canvas2D canvas, ILog log, string picture)
    {
        var world = new World(new WorldServices { Log = log, Store = new MemoryPreferenceStore() });
        world.BeginBuild();
        var cam = world.Create("camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 32f, 0);
        cam.transform.rotation = Rotations.Euler(90, 180, 0);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 54f;
        var sun = world.Create("sun");
        sun.transform.rotation = Rotations.Euler(60, 20, 0);
        sun.AddComponent<Light>().ambient = new Colour(0.42f, 0.38f, 0.36f);
        var holder = world.Create("templates");
        // Switched off before the templates are made beneath it, so that they do not appear in the
        // picture beside the placed copies.
        holder.SetActive(false);
        var map = world.Create("map").AddComponent<Resourcegenerte>();
        // The map serves here as the holder of the template arrays n and t, which Equip must fill
        // before any cell is placed; it is disabled before the build ends.
        map.enabled = false;
        MapTemplates.Equip(world, map, holder.transform, content);
        world.EndBuild();

        var placed = new List<(Cell Cell, Vector3 At, Vector3 Corner)>();
        var gradient = MapTemplates.GroundGradient();
        var tile = MeshBuilder.Grid(6f, 8f, 16, 21);
        for (int i = 0; i < cells.Count; i++)
        {
            var at = new Vector3(Columns[i % 3], 0.5f, Rows[i / 3]);
            var ground = world.Create("ground", at);
            ground.tag = Tags.DeformableMesh;
            var renderer = ground.AddComponent<MeshRenderer>();
            renderer.mesh = tile;
            renderer.material = new Drillborne.Engine.Material("ground");
            // The colour is looked up by depth, as 300 × 0.0003 = 0.09 along the gradient, so a
            // kind is judged on the ground it is met on.
            renderer.material.SetColor("_BaseColor", gradient.Evaluate(cells[i].Depth * 0.0003f));
            cells[i].Place(world, map, at);
            // The corner sample sits 0.6 and 0.7 units inside the tile's edges, whose half sizes
            // are 3 and 4.
            placed.Add((cells[i], at, at + new Vector3(2.4f, 0f, 3.3f)));
        }

        var area = PlayArea.Fit(Width, Height, world.Screen.width, world.Screen.height);
        // The markers must use the same area as the scene, or the badges would drift from the
        // objects they belong to.
        canvas.Area = area;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        scene.Draw(world, area);
        markers.Draw(scene.Markers, scene.Labels, 0.3);
        // raylib batches its 2D drawing; without this flush the markers could be missing from the
        // image read next. The read also comes before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(shot, picture);
        var grey = new float[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = Raylib.GetImageColor(shot, x, y);
                // The Rec. 709 luma weights add up to 1, so grey keeps the 0 to 255 range the
                // thresholds are stated in.
                grey[y * Width + x] = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
            }
        Raylib.UnloadImage(shot);
        Raylib.EndDrawing();

        Vector2 Pixel(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return area.LogicalToWindow(new Vector2(s.X, s.Y));
        }
        // Window pixels per world unit at height 0, about 22 with this camera 32 units up.
        float perMetre = Vector2.Distance(Pixel(Vector3.Zero), Pixel(Vector3.UnitX));
        foreach (var (cell, at, corner) in placed)
        {
            // The bare ground: a small square near the tile's corner, clear of the kind and its badge.
            var g = Pixel(corner);
            float groundGrey = Patch(grey, g, 4).Average();
            var patch = Patch(grey, Pixel(at with { Y = 1.2f }), (int)(cell.Radius * perMetre));
            // Taking the absolute difference per pixel stops light and dark parts from cancelling
            // out. The square also holds bare corners: a disc filling it covers about 79%, so it
            // must differ by about 28 to reach 22.
            float standOut = patch.Average(v => MathF.Abs(v - groundGrey));
            // A half side of 2.3 stays within the tile's 3, so neighbouring tiles do not enter the
            // comparison.
            yield return new Measured(cell, Patch(grey, Pixel(at with { Y = 1.2f }), (int)(2.3f * perMetre)), standOut);
        }
    }

    private static float[] Patch(float[] grey, Vector2 centre, int half)
    {
        var values = new List<float>();
        for (int y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
            for (int x = (int)centre.X - half; x <= (int)centre.X + half; x++)
                values.Add(x >= 0 && y >= 0 && x < Width && y < Height ? grey[y * Width + x] : 0f);
        return values.ToArray();
    }

    /// <summary>
    /// Expects two arrays of equal, non-zero length, which holds because each compared patch is cut
    /// with the same half side.
    /// </summary>
    private static float MeanDifference(float[] a, float[] b)
    {
        float sum = 0f;
        for (int i = 0; i < a.Length; i++) sum += MathF.Abs(a[i] - b[i]);
        return sum / a.Length;
    }
}
