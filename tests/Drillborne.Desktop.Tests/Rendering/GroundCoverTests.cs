using System.Numerics;
using Drillborne.Desktop.Rendering;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>When the play area may go unfilled: only when the drawn ground chunks cover every part of the view.</summary>
public class GroundCoverTests
{
    // The play scene's camera: 32 above the strip, straight down, 40 degrees of view on the portrait screen.
    private static (Camera Camera, Vector2 Screen) PlayCamera()
    {
        var world = new World(new WorldServices { Log = new CaptureLog(), Store = new MemoryPreferenceStore() });
        var go = world.Create("camera");
        go.transform.position = new Vector3(0, 32, -7);
        go.transform.rotation = Rotations.Euler(90, 180, 0);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        return (camera, new Vector2(world.Screen.width, world.Screen.height));
    }

    // A ground chunk as the map lays it: 20 wide, 10 long, at rest 0.5 up, centred at depth z.
    private static (Bounds, Matrix4x4) Chunk(float z, float x = 0f, float turn = 0f) =>
        (new Bounds(new Vector3(-10, 0, -5), new Vector3(10, 0, 5)),
         Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(x, 0.5f, z));

    [Theory]
    [InlineData(new[] { 5f, -5f, -15f, -25f }, 0f, true)]    // the strip under the whole view
    [InlineData(new[] { 5f, -15f, -25f }, 0f, false)]         // a chunk missing in the middle
    [InlineData(new[] { -5f, -15f }, 0f, false)]              // the view's near end past the strip
    [InlineData(new[] { 5f, -5f, -15f, -25f }, 8f, false)]    // the strip moved sideways out of part of the view
    public void Only_a_view_wholly_over_drawn_chunks_counts_as_covered(float[] depths, float sideways, bool covered)
    {
        var (camera, screen) = PlayCamera();
        var cover = new GroundCover();
        foreach (var z in depths)
        {
            var (b, m) = Chunk(z, sideways);
            cover.Add(b, m);
        }
        Assert.Equal(covered, cover.Covers(camera, screen, Vector3.Zero));
    }

    [Fact]
    public void A_shaken_camera_a_turned_chunk_and_no_chunk_at_all_are_not_covered()
    {
        var (camera, screen) = PlayCamera();
        var cover = new GroundCover();
        Assert.False(cover.Covers(camera, screen, Vector3.Zero));

        foreach (var z in new[] { 5f, -5f, -15f, -25f }) { var (b, m) = Chunk(z); cover.Add(b, m); }
        Assert.True(cover.Covers(camera, screen, Vector3.Zero));
        Assert.False(cover.Covers(camera, screen, new Vector3(30f, 0f, 0f)));

        cover.Clear();
        foreach (var z in new[] { 5f, -5f, -15f, -25f }) { var (b, m) = Chunk(z, turn: 0.3f); cover.Add(b, m); }
        Assert.False(cover.Covers(camera, screen, Vector3.Zero));
    }
}
