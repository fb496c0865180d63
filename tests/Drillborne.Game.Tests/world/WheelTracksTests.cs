/*
 * Puts wheels over a small ground and checks what WheelTracks paints into its splat map, both
 * through the draws that Graphics records and by reading texels back. Make builds the scene, and
 * the tests switch recording on only afterwards, so they see just the draws of the frames they
 * run. One stamp is two draws: the map is copied to a temporary, which is then drawn back into the
 * map through the brush shader.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>Track painting: a stamp for each wheel over the ground, at the hit's texture coordinate, none for a wheel in the air.</summary>
public class WheelTracksTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so worlds, logs and recorded
    /// draws are not shared between them.
    /// </summary>
    private readonly TestGame _game = new();

    // A 10 × 10 ground centred on the origin: texture coordinate (x / 10 + 0.5, z / 10 + 0.5).
    private (WheelTracks Tracks, Material Ground, Transform[] Wheels) Make(params Vector3[] wheels)
    {
        var world = _game.World;
        world.BeginBuild();
        var ground = world.Create("ground");
        // The first test expects the ray mask to hold this layer's bit alone, so the ground has to
        // be on it to be hit.
        ground.layer = Layers.GroundIndex;
        var mesh = MeshBuilder.Grid(10, 10, 11, 11);
        var material = new Material("earth");
        ground.AddComponent<MeshRenderer>().mesh = mesh;
        ground.GetComponent<MeshRenderer>()!.material = material;
        ground.AddComponent<MeshCollider>().sharedMesh = mesh;
        var holder = world.Create("vehicle");
        // The vehicle stays at the origin, so a wheel's local and world positions are the same.
        var transforms = wheels.Select((p, i) => world.Create("wheel" + i, p, holder.transform).transform).ToArray();
        var tracks = holder.AddComponent<WheelTracks>();
        // Set before EndBuild, since the first test reads the splat map without running a frame.
        tracks._terrains = ground;
        tracks._wheel = transforms;
        tracks._brushSize = 0.02f;
        tracks._brushStrength = 0.3f;
        world.EndBuild();
        return (tracks, material, transforms);
    }

    [Fact]
    public void The_ground_material_reads_a_float_splat_map_of_1024_texels_square()
    {
        var (tracks, ground, _) = Make();
        var splat = ground.GetRenderTexture("_Splat");
        Assert.Same(tracks._splatMap, splat);
        Assert.Equal((1024, 1024, 0, RenderTextureFormat.ARGBFloat), (splat!.width, splat.height, splat.depth, splat.format));
        Assert.Equal(1 << Layers.GroundIndex, tracks._layerMask);
    }

    [Theory]
    // wheel position, whether its one-unit ray reaches the ground
    [InlineData(2f, 0.5f, -3f, true)]
    [InlineData(-4f, 0.99f, 4f, true)]
    [InlineData(2f, 1.5f, -3f, false)]   // too high
    [InlineData(20f, 0.5f, 0f, false)]   // beside the ground
    [InlineData(2f, -0.5f, -3f, false)]  // under it: the ray points away
    public void A_wheel_over_the_ground_stamps_at_its_hit_and_one_that_misses_stamps_nothing(float x, float y, float z, bool hits)
    {
        var (tracks, _, _) = Make(new Vector3(x, y, z));
        var graphics = Graphics.Of(_game.World);
        graphics.record = true;

        _game.Host.Frame();

        // A miss must skip the copy to the temporary too, not only the stamp.
        if (!hits) { Assert.Empty(graphics.Recorded); return; }
        Assert.Equal(2, graphics.Recorded.Count);
        var copy = graphics.Recorded[0];
        var stamp = graphics.Recorded[1];
        Assert.Same(tracks._splatMap, copy.Source);
        Assert.Null(copy.Shader);
        // The stamp reads the temporary and writes the map, because a shader cannot reliably read
        // the texture it is drawing into. The copy therefore has to come first.
        Assert.Same(copy.Destination, stamp.Source);
        Assert.NotSame(tracks._splatMap, stamp.Source);
        // The same size and format as the map, so earlier tracks pass through the temporary
        // without loss.
        Assert.Equal((1024, 1024, RenderTextureFormat.ARGBFloat), (stamp.Source.width, stamp.Source.height, stamp.Source.format));
        Assert.Same(tracks._splatMap, stamp.Destination);
        Assert.Equal(BrushStampShader.Name, stamp.Shader);
        var at = stamp.Vectors["_Coordinate"];
        // A wheel at x = 2, z = -3 stamps at (0.7, 0.2).
        Assert.Equal(x / 10f + 0.5f, at.X, 4);
        Assert.Equal(z / 10f + 0.5f, at.Y, 4);
        Assert.Equal((0f, 0f), (at.Z, at.W));
        Assert.Equal(0.3f, stamp.Floats["_Strength"]);
        Assert.Equal(0.02f, stamp.Floats["_Size"]);
    }

    [Fact]
    public void Each_wheel_stamps_in_list_order_and_the_map_keeps_every_track()
    {
        // The middle wheel is 5 units up, out of reach of its ray, so three wheels give two
        // stamps, at 0.2 and 0.8.
        var (tracks, _, _) = Make(new Vector3(-3, 0.4f, 0), new Vector3(0, 5, 0), new Vector3(3, 0.4f, 0));
        var graphics = Graphics.Of(_game.World);
        graphics.record = true;

        _game.Host.Frame();

        // The copies carry no shader, so this leaves one entry for each stamp.
        var stamps = graphics.Recorded.Where(b => b.Shader is not null).Select(b => b.Vectors["_Coordinate"].X).ToArray();
        Assert.Equal(new[] { 0.2f, 0.8f }, stamps.Select(u => MathF.Round(u, 3)));
        var splat = tracks._splatMap!;
        float Red(float u, float v) => splat.ReadTexel(graphics, (int)(u * 1024), (int)(v * 1024)).X;
        // The first wheel's track is read after the second wheel has stamped, which shows that the
        // later stamp kept it.
        Assert.Equal(0.3f, Red(0.2f, 0.5f), 2);
        Assert.Equal(0.3f, Red(0.8f, 0.5f), 2);
        Assert.Equal(0f, Red(0.5f, 0.5f));
        // This point is 0.1 from the first stamp, five times the brush size of 0.02.
        Assert.Equal(0f, Red(0.2f, 0.6f));
    }

    [Fact]
    public void A_wheel_standing_still_darkens_its_spot_up_to_full_and_no_further()
    {
        var (tracks, _, _) = Make(new Vector3(1, 0.5f, 1));
        var graphics = Graphics.Of(_game.World);
        _game.Host.Frames(10);
        var centre = tracks._splatMap!.ReadTexel(graphics, (int)(0.6f * 1024), (int)(0.6f * 1024));
        // Ten stamps of 0.3 would add up to 3, so a red of exactly 1 shows the limit at work.
        Assert.Equal(new Vector4(1, 0, 0, 1), centre);
        // One temporary serves every stamp.
        Assert.Equal(1, graphics.PooledCount);
    }

    [Fact]
    public void The_splat_map_goes_with_the_behaviour()
    {
        var (tracks, _, _) = Make(new Vector3(1, 0.5f, 1));
        _game.Host.Frame();
        // The texture is held here so that it can still be examined once its owner is gone.
        var splat = tracks._splatMap!;

        _game.World.Destroy(tracks.gameObject);
        // With a frame run before the check, the release may come in Destroy itself or in the
        // frame after it.
        _game.Host.Frame();

        Assert.True(splat.IsReleased);
    }

    [Fact]
    public void A_ground_without_a_material_is_said_once_and_paints_nothing()
    {
        var world = _game.World;
        world.BeginBuild();
        var holder = world.Create("vehicle");
        var tracks = holder.AddComponent<WheelTracks>();
        tracks._terrains = world.Create("bare ground");
        // A wheel is supplied so that an empty wheel list cannot be the reason that nothing is
        // drawn.
        tracks._wheel = [holder.transform];
        world.EndBuild();
        Graphics.Of(world).record = true;

        _game.Host.Frames(3);

        Assert.Null(tracks._splatMap);
        Assert.Empty(Graphics.Of(world).Recorded);
        // Three frames ran, so a message repeated each frame would fail here.
        Assert.Single(_game.Log.Lines, l => l.Text.Contains("WheelTracks"));
    }
}
