/*
 * Builds the playground scene headless and drives its utilities with scripted pointer and axis
 * input: snow painting, the walker and its zones, the test mover and the card carousel. Most tests
 * start from Playground(), which hands back the built parts so that they can be read directly.
 * Pointer targets are found by projecting world points through the scene's own camera. Frames must
 * run after each input change before its effect can be checked.
 */
using System.Numerics;
using Drillborne.Engine;
using Drillborne.Game.Scenes;

namespace Drillborne.Game.Tests;

/// <summary>The developers' playground as a whole: each utility where it was put, driven as a developer would.</summary>
public sealed class PlaygroundSceneTests
{
    /// <summary>
    /// The scene is registered a second time under another name because its builder returns the
    /// parts, which the lambda captures. They are null until Start has run that builder.
    /// </summary>
    private static (TestGame Game, PlaygroundScene.Parts Parts) Playground()
    {
        var game = new TestGame();
        PlaygroundScene.Parts? parts = null;
        game.World.Scenes.Register("Playground under test", w => parts = PlaygroundScene.BuildParts(w));
        game.Start("Playground under test");
        return (game, parts!);
    }

    /// <summary>
    /// The result holds only for the camera's present position, so work it out just before
    /// pressing.
    /// </summary>
    private static Vector2 OnScreen(PlaygroundScene.Parts parts, Vector3 world)
    {
        var p = parts.Camera.GetComponent<Camera>()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ThePlaygroundIsASceneOfItsOwnThatBuildsWithoutAComplaint()
    {
        var game = new TestGame();
        Assert.Contains(PlaygroundScene.Name, game.World.Scenes.Names);
        game.Start(PlaygroundScene.Name);
        // A second of frames also brings out complaints logged while the scene runs, not just
        // while it is built.
        game.Host.Frames(60);
        Assert.Empty(game.Log.Errors);
        Assert.DoesNotContain(game.Log.Infos, l => l.Contains("nothing is painted"));
    }

    [Fact]
    public void HoldingThePointerOnTheSnowPaintsRedAtTheSpotHitAndTheMapShowsInTheCorner()
    {
        var (game, parts) = Playground();
        var graphics = Graphics.Of(game.World);
        // Recording has to be on before the press, or the stamp would not be in Recorded.
        graphics.record = true;
        var snow = parts.Painting.transform.position;
        // A quarter of the way in from the patch's west and south edges: texture coordinate (0.25, 0.25).
        var spot = snow + new Vector3(-1.25f, 0f, -1.25f);
        game.Input.Press(OnScreen(parts, spot));
        // The pointer is held for one frame and released for the next, which is why exactly one
        // stamp is expected.
        game.Host.Frame();
        game.Input.Release();
        game.Host.Frame();

        var stamp = Assert.Single(graphics.Recorded, r => r.Shader == BrushStampShader.Name);
        // The patch is 5 units wide, so 1.25 west of its centre gives -1.25 / 5 + 0.5 = 0.25; the
        // south offset works out the same.
        Assert.Equal(0.25f, stamp.Vectors["_Coordinate"].X, 2);
        Assert.Equal(0.25f, stamp.Vectors["_Coordinate"].Y, 2);
        Assert.Equal(parts.Painting._brushSize, stamp.Floats["_Size"]);
        Assert.Equal(parts.Painting._brushStrength, stamp.Floats["_Strength"]);
        Assert.Equal(DrawWithMouse.Red, stamp.Vectors["Color"]);

        var map = parts.Painting._splatMap!;
        Assert.Same(map, parts.Painting._snowMaterial!.GetRenderTexture("_Splat"));
        Assert.Equal((1024, 1024, RenderTextureFormat.ARGBFloat, 0), (map.width, map.height, map.format, map.depth));
        // Coordinate 0.25 on a 1024 texel map is texel 256. Texel 768, the mirrored spot at 0.75,
        // must stay untouched, which shows that the brush marks a spot and not the whole map.
        var painted = map.ReadTexel(graphics, 256, 256);
        Assert.True(painted.X > 0.4f, $"{painted}");
        Assert.Equal(0f, painted.Y);
        Assert.Equal(Vector4.Zero, map.ReadTexel(graphics, 768, 768));

        var box = Assert.Single(ImmediateGui.Collect(game.World).Commands, c => c.Kind == GuiCommandKind.Texture);
        Assert.Same(map, box.Texture);
        Assert.Equal((0f, 0f, 256f, 256f, true, false), (box.X, box.Y, box.Width, box.Height, box.ScaleToFit, box.AlphaBlend));
    }

    [Fact]
    public void APointerOffTheSnowOrNotHeldPaintsNothing()
    {
        var (game, parts) = Playground();
        var graphics = Graphics.Of(game.World);
        graphics.record = true;
        // First the pointer hovers over the snow unpressed, then it is pressed 6 units west of the
        // centre, well past the patch's edge at 2.5.
        game.Input.MoveTo(OnScreen(parts, parts.Painting.transform.position));
        game.Host.Frames(3);
        game.Input.Press(OnScreen(parts, parts.Painting.transform.position + new Vector3(-6f, 0f, 0f)));
        game.Host.Frames(3);
        Assert.Empty(graphics.Recorded);
    }

    [Fact]
    public void WalkingNorthLeavesTheFreeZoneForTheUndergroundWhereFuelDrainsAndObstaclesLieAhead()
    {
        var (game, parts) = Playground();
        var player = parts.Player;
        game.Host.Frames(5);
        Assert.True(player.Above_Ground);
        game.Input.SetAxis("Vertical", 1f);
        game.Host.Seconds(1f);
        // The walker covers 5 m in a second, still short of the border at 12 m, so the fuel must
        // be exactly untouched.
        Assert.Equal(100f, player.Fuel);

        game.Host.Seconds(3f);   // 20 m north: past the border at 12 m
        Assert.True(player.Underground);
        Assert.False(player.Above_Ground);
        // The border is crossed after about 2.4 seconds, leaving some 1.6 seconds of drain. The
        // upper bound proves that draining began, the lower one that it is slow.
        Assert.InRange(player.Fuel, 90f, 99.9f);
        var status = game.World.FindAll<PlaygroundStatus>().Single().label!.text;
        Assert.Contains("Underground", status);

        // The camera keeps above the walker; the obstacle line runs ahead of it.
        var cam = parts.Camera.transform.position;
        Assert.InRange(player.transform.position.Z - cam.Z, 0f, 2f);
        Assert.True(parts.Obstacles.spawnObstaclePos.Z > player.transform.position.Z + 90f);
    }

    [Fact]
    public void APressSendsTheTestMoverAlongItsFreshPathToItsEndPoint()
    {
        var (game, parts) = Playground();
        var mover = parts.Mover;
        game.Input.MoveTo(new Vector2(100f, 600f));
        game.Host.Frames(3);
        // Moving the pointer without pressing must leave the mover at the origin.
        Assert.Equal(Vector3.Zero, mover.transform.position);
        game.Input.Press(new Vector2(100f, 600f));
        game.Host.Frames(2);
        game.Input.Release();
        var start = mover.paths[0].localPosition;
        Assert.Equal(3f, start.Y);
        Assert.InRange(start.X, -10f, 9f);
        Assert.NotEqual(Vector3.Zero, mover.transform.position);
        game.Host.Seconds(1f);
        // A second is enough to reach the last point checked; the small tolerance allows for float
        // rounding.
        Assert.True(Vector3.Distance(mover.paths[2].position, mover.transform.position) < 1e-3f);
    }

    [Fact]
    public void ASwipeToTheLeftBringsTheNextCardToTheMiddle()
    {
        var (game, parts) = Playground();
        var cards = parts.Carousel.transform.Children.Select(c => c.gameObject.GetComponent<Panel>()!).ToList();
        Assert.Equal(360f, cards[0].transform.position.X, 1);
        game.Input.MoveTo(new Vector2(500f, 170f));
        game.Host.Frame();
        // The press is held still for two frames so that the drag starts from x 500.
        game.Input.Press(new Vector2(500f, 170f));
        game.Host.Frames(2);
        game.Input.MoveTo(new Vector2(380f, 170f));
        // The pointer went from 500 to 380, so the first card moves by the same -120, from 360 to
        // 240.
        game.Host.Frames(3);
        // During the drag the cards move with the pointer.
        Assert.Equal(240f, cards[0].transform.position.X, 1);
        game.Input.Release();
        // After release the carousel needs time to settle; the second card then takes the middle
        // place at 360 and count holds its index.
        game.Host.Seconds(2f);
        Assert.Equal(1, parts.Carousel.count);
        Assert.Equal(360f, cards[1].transform.position.X, 1);
        Assert.Equal(new Vector2(200f, 140f), cards[1].ScreenRect.Size);
    }
}
