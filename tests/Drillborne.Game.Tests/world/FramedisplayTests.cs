using System.Globalization;
using System.Numerics;
using Drillborne.Engine;
using Drillborne.Game.Scenes;
using Xunit;

namespace Drillborne.Game.Tests;

public sealed class FramedisplayTests
{
    /// <summary>Frames seen at these real times after a refresh at 0 s: the rate shown and the frames still counted.</summary>
    [Theory]
    [InlineData(new[] { 0.005f }, 0f, 1)]                      // under the interval: counted, not yet refreshed
    [InlineData(new[] { 0.005f, 0.010f }, 200f, 0)]            // two frames over 0.01 s
    [InlineData(new[] { 0.02f }, 50f, 0)]                      // one slow frame
    [InlineData(new[] { 0.004f, 0.008f, 0.012f }, 250f, 0)]    // three frames over 0.012 s
    [InlineData(new[] { 0.02f, 0.025f }, 50f, 1)]              // refreshed, then counting afresh from 0.02
    public void TheRateIsTheFramesCountedOverTheRealTimeSinceTheLastRefresh(float[] times, float rate, int pending)
    {
        var display = new Framedisplay { lastRefresh = 0f };
        foreach (var t in times) display.Count(t);
        Assert.Equal(rate, display.rate, 1);
        Assert.Equal(pending, display.frames);
    }

    [Fact]
    public void AtTheDefaultIntervalARateOfSixtyIsRecomputedOnEveryFrame()
    {
        var display = new Framedisplay { lastRefresh = 0f };
        for (int i = 1; i <= 30; i++)
        {
            display.Count(i / 60f);
            Assert.Equal(0, display.frames);
            Assert.Equal(60f, display.rate, 2);
        }
    }

    private static (TestGame Game, FrameOverlayBuilder.Widgets Overlay) Overlay(int width)
    {
        var game = new TestGame();
        game.World.Screen.width = width;
        FrameOverlayBuilder.Widgets? overlay = null;
        game.World.Scenes.Register("Bare", w => { LangLabels.Loader(w); overlay = FrameOverlayBuilder.Build(w); });
        game.Start("Bare");
        return (game, overlay!);
    }

    private static void PressKey(TestGame game)
    {
        game.Input.SetButton(FrameOverlayKey.Button, true);
        game.Host.Frame();
        game.Input.SetButton(FrameOverlayKey.Button, false);
        game.Host.Frame();
    }

    private static IEnumerable<GuiCommand> Labels(World world) =>
        ImmediateGui.Collect(world).Commands.Where(c => c.Kind == GuiCommandKind.Label && c.Text.StartsWith("FPS: "));

    [Theory]
    [InlineData(720, 45)]
    [InlineData(1000, 62)]   // a sixteenth in whole numbers
    public void TheKeyBringsUpALabelAtASixteenthOfTheWidthAlongTheTopReadingTheRate(int width, int left)
    {
        var (game, overlay) = Overlay(width);
        Assert.False(overlay.Overlay.activeSelf);
        Assert.Empty(Labels(game.World));
        Assert.Equal(60, game.World.Screen.targetFrameRate);

        PressKey(game);
        game.Host.Frames(3);
        Assert.Equal(Framedisplay.TargetFrameRate, game.World.Screen.targetFrameRate);
        var label = Assert.Single(Labels(game.World));
        Assert.Equal((left, 0f, 100f, 100f), (label.X, label.Y, label.Width, label.Height));
        // The host's real clock runs at 60 frames a second; the rate is written in its shortest form.
        var shown = label.Text["FPS: ".Length..];
        Assert.Equal(overlay.Display.rate.ToString(CultureInfo.InvariantCulture), shown);
        Assert.Equal(60f, float.Parse(shown, CultureInfo.InvariantCulture), 1);
    }

    [Fact]
    public void TheKeyHidesAndShowsTheLabelWhileTheCountRunsOn()
    {
        var (game, overlay) = Overlay(720);
        PressKey(game);
        PressKey(game);
        Assert.Empty(Labels(game.World));
        game.Host.Frames(30);
        PressKey(game);
        Assert.Single(Labels(game.World));
        // Shown again, the figure is the frame rate, not a count stretched over the hidden stretch.
        Assert.Equal(60f, overlay.Display.rate, 1);
    }

    [Theory]
    [InlineData("UI")]
    [InlineData("Deformtest")]
    [InlineData("Playground")]
    public void EveryScenesOverlayComesUpOnTheKeyAndDrawsLast(string scene)
    {
        var game = new TestGame().Start(scene);
        Assert.Empty(Labels(game.World));
        PressKey(game);
        game.Host.Frames(2);
        var commands = ImmediateGui.Collect(game.World).Commands;
        Assert.StartsWith("FPS: ", commands[^1].Text);
        Assert.Empty(game.Log.Errors);
    }
}
