/*
 * Plays the real play scene headless through PlayStage and checks what a player sees and hears:
 * the vehicle's place on screen, the low-fuel warning and the sound volumes. Each test builds its
 * own PlayStage and waits for Live before touching fuel or input, so the run is already going when
 * the checks start. From there it sets fuel or scripted input, lets simulated time pass, and reads
 * the result from the scene's components.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>Steering, the low-fuel warning and the running sounds in the real play scene, as a player meets them.</summary>
public sealed class PlayControlsTests
{
    private static Vector2 OnScreen(PlayStage s)
    {
        var p = s.World.MainCamera!.WorldToScreenPoint(s.Run.transform.position);
        return new Vector2(p.X, p.Y);
    }

    public enum Steer { KeyRight, KeyLeft, PointerRightEdge, PointerLeftEdge }

    [Theory]
    [InlineData(Steer.KeyRight, 1)]
    [InlineData(Steer.KeyLeft, -1)]
    [InlineData(Steer.PointerRightEdge, 1)]
    [InlineData(Steer.PointerLeftEdge, -1)]
    public void Steering_goes_the_way_it_names_on_screen_and_never_leaves_the_view(Steer how, int side)
    {
        var s = new PlayStage();
        Assert.True(s.Until(() => s.Live, 2f));
        // Raising both together keeps the tank reading full, so the run cannot stop for want of
        // fuel during the twelve seconds below.
        s.Vehicle.fuel = s.Vehicle.MaxFuel = 100000f; // a long drive
        var keys = new KeyboardSteering(s.World, s.Input);
        // The host now reads the wrapper, while the loop goes on writing to s.Input, which the
        // wrapper was built on.
        s.Host.Input = keys;
        float width = s.World.Screen.width;
        float startX = OnScreen(s).X;

        float minX = float.MaxValue, maxX = float.MinValue;
        bool turnedTheRightWay = false;
        // At 60 frames a second this is 720 frames, long enough for a vehicle held hard to one
        // side to reach its limit.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            switch (how)
            {
                case Steer.KeyRight: s.Input.SetAxis("Horizontal", 1f); break;
                case Steer.KeyLeft: s.Input.SetAxis("Horizontal", -1f); break;
                case Steer.PointerRightEdge: s.Input.Press(new Vector2(width - 2f, 600f)); break;
                case Steer.PointerLeftEdge: s.Input.Press(new Vector2(2f, 600f)); break;
            }
            s.Host.Frame();
            var at = OnScreen(s);
            minX = MathF.Min(minX, at.X);
            maxX = MathF.Max(maxX, at.X);
            // Half a second in, the heading is read by projecting a point 5 units ahead of the
            // vehicle. With the vehicle at x 360 and that point at 380 the sign is 1, a turn to
            // the right.
            if (frame == 30)
            {
                var nose = s.World.MainCamera!.WorldToScreenPoint(s.Run.transform.position + s.Run.transform.forward * 5f);
                turnedTheRightWay = Math.Sign(nose.X - at.X) == side;
            }
        }

        Assert.True(turnedTheRightWay, "the nose turned away from the side asked for");
        // With a start at x 360, steering right must pass 460 and steering left must get below
        // 260.
        Assert.True(side > 0 ? maxX > startX + 100f : minX < startX - 100f, "the vehicle never went that way");
        // The hull (about 1.6 m wide) stays inside the view with room to spare.
        Assert.InRange(minX, 40f, width - 40f);
        Assert.InRange(maxX, 40f, width - 40f);
    }

    [Fact]
    public void The_low_fuel_alarm_sounds_once_per_downward_crossing_and_the_warning_follows_the_level()
    {
        var s = new PlayStage();
        Assert.True(s.Until(() => s.Live, 2f));
        var warning = s.World.Objects.Select(o => o.GetComponent<LowFuelWarning>()).First(w => w is not null)!;
        var v = s.Vehicle;

        // A quarter tank stays silent and 19 % warns, so the line lies between the two.
        v.fuel = v.MaxFuel * 0.25f;
        s.Seconds(0.5f);
        Assert.False(warning.showing);
        Assert.Equal(0, warning.alarms);

        v.fuel = v.MaxFuel * 0.19f;
        s.Seconds(0.5f);
        Assert.True(warning.showing);
        Assert.Equal(1, warning.alarms);
        Assert.True(warning.alarm!.playCount >= 1);

        // Sinking further below the line is no new crossing, so the count stays at 1.
        v.fuel = v.MaxFuel * 0.1f;
        s.Seconds(1f);
        Assert.Equal(1, warning.alarms);

        // A refill above the line re-arms it; paused, a crossing shows but stays quiet until the run goes on.
        v.fuel = v.MaxFuel * 0.5f;
        s.Seconds(0.2f);
        Assert.False(warning.showing);
        s.PressButton(s.PauseButton);
        v.fuel = v.MaxFuel * 0.15f;
        s.Seconds(0.5f);
        Assert.True(warning.showing);
        Assert.Equal(1, warning.alarms);
        // Escape closes the pause panel and starts a countdown, so the second alarm is only looked
        // for once the run is live again.
        s.Escape();
        Assert.True(s.Until(() => s.Live, 4f));
        s.Seconds(0.2f);
        Assert.Equal(2, warning.alarms);

        // On the result screen the warning is gone.
        v.fuel = 0.1f;
        s.ToResult(decline: true);
        s.Seconds(0.2f);
        Assert.False(warning.showing);
    }

    [Fact]
    public void The_running_sounds_go_quiet_whenever_the_run_stops()
    {
        var s = new PlayStage();
        Assert.True(s.Until(() => s.Live, 2f));
        var combo = s.Run.combo2!;
        s.Seconds(0.5f);
        // Running volume is compared to three decimals, silence exactly; the half second before
        // each check lets the volume settle.
        Assert.Equal(1f, combo.bgm!.volume, 3);

        s.PressButton(s.PauseButton);
        s.Seconds(0.5f);
        Assert.Equal(0f, combo.bgm.volume);
        Assert.Equal(0f, combo.rocket!.volume);

        s.Escape();
        Assert.True(s.Until(() => s.Live, 4f));
        s.Seconds(0.5f);
        Assert.Equal(1f, combo.bgm.volume, 3);

        // The offer is already up when ToResult is called below, so that call only declines it;
        // silence is checked on both screens.
        s.ToOffer();
        s.Seconds(0.5f);
        Assert.Equal(0f, combo.bgm.volume);
        s.ToResult(decline: true);
        s.Seconds(0.5f);
        Assert.Equal(0f, combo.bgm.volume);
    }
}
