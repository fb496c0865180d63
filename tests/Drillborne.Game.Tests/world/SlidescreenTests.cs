using System.Numerics;
using Drillborne.Engine;
using Xunit;

namespace Drillborne.Game.Tests;

public sealed class SlidescreenTests
{
    private static (UtilityRig Rig, Slidescreen Carousel) Carousel(int stops, int start)
    {
        var rig = new UtilityRig();
        var carousel = rig.World.Create("Carousel").AddComponent<Slidescreen>();
        for (int i = 0; i < stops; i++)
            carousel.place.Add(rig.World.Create($"Stop {i}", new Vector3(100f * i, 20f, 0f)));
        carousel.count = start;
        return (rig, carousel);
    }

    /// <summary>Presses at x = 400, drags by <paramref name="dx"/> over a step, then lets go for one step.</summary>
    private static void Swipe(UtilityRig rig, float dx)
    {
        rig.Input.Press(new Vector2(400f, 300f));
        rig.Frame();
        rig.Input.MoveTo(new Vector2(400f + dx, 300f));
        rig.Frame();
        rig.Input.Release();
        rig.Frame();
    }

    [Theory]
    [InlineData(1, -50f, 1)]   // exactly 50 pixels: no change
    [InlineData(1, 50f, 1)]
    [InlineData(1, -51f, 2)]   // to the left: the next stop
    [InlineData(1, 51f, 0)]    // to the right: the previous stop
    [InlineData(2, -300f, 2)]  // to the left at the last stop: stays there
    [InlineData(0, 300f, 0)]   // to the right at the first stop: stays there
    [InlineData(0, -10f, 0)]
    public void ASwipeBeyondFiftyPixelsStepsOneStopAndTheEndsHold(int start, float dx, int expected)
    {
        var (rig, carousel) = Carousel(3, start);
        Swipe(rig, dx);
        Assert.Equal(expected, carousel.count);
        Assert.False(carousel.tap);
        Assert.Equal(dx < 0 ? 1 : -1, carousel.dir);
        Assert.Contains(rig.Log.Infos, l => l == "carousel swipe " + MathF.Abs(dx).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void DuringADragItFollowsThePointerAndOnlyGlidesOnceLetGo()
    {
        var (rig, carousel) = Carousel(3, 1);
        carousel.transform.localPosition = new Vector3(100f, 20f, 5f);
        rig.Input.MoveTo(new Vector2(400f, 300f));
        rig.Frame();
        rig.Input.Press(new Vector2(400f, 300f));
        rig.Frame();
        rig.Input.MoveTo(new Vector2(370f, 300f));
        rig.Frame();
        rig.Frame();
        // Moved by minus the pointer's movement along its own (unturned) x axis, not toward its stop.
        Assert.Equal(130f, carousel.transform.localPosition.X, 3);
        Assert.True(carousel.tap);

        rig.Input.Release();
        rig.Frame();
        // 30 pixels is no swipe: it glides back toward stop 1 at (100, 20, 5), half a unit a step.
        Assert.Equal(1, carousel.count);
        Assert.Equal(129.5f, carousel.transform.localPosition.X, 3);
        rig.Frames(80);
        Assert.Equal(new Vector3(100f, 20f, 5f), carousel.transform.localPosition);
    }

    [Theory]
    [InlineData(0.01f)]   // two frames to a step
    [InlineData(0.02f)]   // one
    [InlineData(0.05f)]   // several steps in one frame
    public void TheDragFollowsThePointerWhateverTheFrameRate(float frameTime)
    {
        var (rig, carousel) = Carousel(3, 0);
        var host = new HeadlessHost(rig.World, frameTime, rig.Input);
        carousel.transform.localPosition = new Vector3(0f, 20f, 5f);
        rig.Input.MoveTo(new Vector2(400f, 300f));
        host.Frame();
        rig.Input.Press(new Vector2(400f, 300f));
        host.Frame();
        for (int i = 1; i <= 20; i++)
        {
            rig.Input.MoveTo(new Vector2(400f - 3f * i, 300f));
            host.Frame();
        }
        host.Frames(6);
        Assert.Equal(60f, carousel.transform.localPosition.X, 3);
    }

    [Fact]
    public void WithoutAPressItSettlesAtTheCurrentStopAtItsRestDepth()
    {
        var (rig, carousel) = Carousel(3, 2);
        rig.Frames(3);
        var p = carousel.transform.localPosition;
        Assert.Equal(1.5f, Vector3.Distance(Vector3.Zero, p), 3);
        rig.Frames(600);
        Assert.Equal(new Vector3(200f, 20f, 5f), carousel.transform.localPosition);
    }
}
