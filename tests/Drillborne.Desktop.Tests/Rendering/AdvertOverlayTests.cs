/*
 * Checks when a click on the Skip control of a simulated advert break ends the break. The nested
 * Break class starts a break and joins it to an overlay, an input state and a screen. Tests
 * advance the advert clock with Ads.Tick, since Frame moves input but no time, then send pointer
 * frames and look at the return value, IsShowing and Result.
 */
using System.Numerics;
using Drillborne.Desktop.Rendering;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Rendering;

public class AdvertOverlayTests
{
    private sealed class Break
    {
        /// <summary>
        /// Skipping opens at 2 seconds and the break lasts 5, so ticks of 2.5 and 3 fall inside the
        /// skippable span and a tick of 1 falls before it.
        /// </summary>
        public readonly SimulatedAdvertising Ads = new(AdvertMode.Ready, breakSeconds: 5f, skipAfterSeconds: 2f);
        public readonly AdvertOverlay Overlay = new();
        public readonly InputState Input = new();
        public readonly Screen Screen = new();
        /// <summary>
        /// Stays null until the callback given to Show reports how the break ended.
        /// </summary>
        public ShowResult? Result;

        public Break() => Ads.Show("rewarded", r => Result = r);

        public Vector2 SkipCentre
        {
            // Taken from the overlay's own rectangle, so the clicks follow the control if its
            // layout changes.
            get
            {
                var (min, size) = AdvertOverlay.SkipRect(Screen);
                return min + size * 0.5f;
            }
        }

        /// <summary>One frame: the pointer at p, held or not, with the given edges.</summary>
        public bool Frame(Vector2 p, bool held, bool down, bool up)
        {
            Input.BeginFrame();
            Input.SetPointer(p, held, down, up);
            return Overlay.HandleInput(Input, Screen, Ads);
        }

        /// <summary>
        /// The single | runs both frames even if the first returns true; with || the release could
        /// be left out.
        /// </summary>
        public bool Click(Vector2 p) => Frame(p, true, true, false) | Frame(p, false, false, true);
    }

    [Fact]
    public void ClickingSkipOnceAllowedSkipsTheBreak()
    {
        var b = new Break();
        b.Ads.Tick(2.5f);
        Assert.True(b.Click(b.SkipCentre));
        Assert.False(b.Ads.IsShowing);
        Assert.Equal(ShowResult.Skipped, b.Result);
    }

    [Fact]
    public void ATapWithinOneFrameSkipsToo()
    {
        var b = new Break();
        b.Ads.Tick(2.5f);
        // Down and up arrive together with held already false, so the skip cannot depend on seeing
        // a held frame first.
        Assert.True(b.Frame(b.SkipCentre, false, true, true));
        Assert.Equal(ShowResult.Skipped, b.Result);
    }

    [Fact]
    public void ClickingSkipTooEarlyDoesNothing()
    {
        var b = new Break();
        b.Ads.Tick(1f);
        Assert.False(b.Click(b.SkipCentre));
        Assert.True(b.Ads.IsShowing);
        Assert.Null(b.Result);
    }

    [Theory]
    [InlineData(360, 640)]   // the product, mid-card
    [InlineData(360, 1200)]  // the header
    [InlineData(40, 150)]    // level with Skip, but off to the side
    public void ClicksElsewhereDoNotSkip(float x, float y)
    {
        var b = new Break();
        b.Ads.Tick(3f);
        Assert.False(b.Click(new Vector2(x, y)));
        Assert.True(b.Ads.IsShowing);
    }

    [Fact]
    public void APressThatStartsOffSkipAndEndsOnItDoesNotSkip()
    {
        var b = new Break();
        b.Ads.Tick(3f);
        // The press lands mid-card and just the release is over Skip, so both ends of a click must
        // be on the control.
        b.Frame(new Vector2(360, 640), true, true, false);
        Assert.False(b.Frame(b.SkipCentre, false, false, true));
        Assert.True(b.Ads.IsShowing);
    }

    [Fact]
    public void ThePressThatOpenedTheBreakCannotSkipIt()
    {
        var b = new Break();
        // Still held from the game's "watch" button when the break begins, released over Skip later on.
        b.Frame(b.SkipCentre, true, false, false);
        // The wait passes the skip limit, so the missing press edge is what keeps the break open,
        // not the time.
        b.Ads.Tick(3f);
        Assert.False(b.Frame(b.SkipCentre, false, false, true));
        Assert.True(b.Ads.IsShowing);
    }

    [Fact]
    public void TheSkipControlScalesWithTheScreen()
    {
        // Half the default width and height must give exactly half the position and size.
        var small = AdvertOverlay.SkipRect(new Screen { width = 360, height = 640 });
        var full = AdvertOverlay.SkipRect(new Screen());
        Assert.Equal(full.Min * 0.5f, small.Min);
        Assert.Equal(full.Size * 0.5f, small.Size);
    }
}
