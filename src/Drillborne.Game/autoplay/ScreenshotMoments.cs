using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Tells when a moment of an autoplayed run has come, for a screenshot of it: the run under way, a combo, a
/// trap going off (an explosion, or a lit fuse, in the open part of the view), the continue offer, the result
/// screen, or an explosion alone. Explosions are the effects that shake the view (<see cref="ShakeOnAppear"/>)
/// appearing. Only reads the world.
/// </summary>
public sealed class ScreenshotMoments(ScreenshotMoment moment) : IMomentWatch
{
    /// <summary>Metres drilled before the run's start counts as under way.</summary>
    public const float StartDepth = 12f;

    /// <summary>Breaks in a row a combo moment needs.</summary>
    public const int ComboBreaks = 3;

    /// <summary>Logical screen height above which the top bar covers the view.</summary>
    public const float ViewTop = 1080f;

    private readonly AppearanceWatch<ShakeOnAppear> _blasts = new();
    private double _settleAt = double.NaN;

    public ScreenshotMoment Moment { get; } = moment;

    /// <summary>Explosions that appeared in the open part of the view in the last frame watched.</summary>
    public int NewBlastsInView { get; private set; }

    /// <summary>
    /// Game seconds (unscaled) after the trigger before a moment is captured: long enough for a panel to
    /// open, short enough for an explosion's burst to be in full spread. Frames would not do: under load
    /// a frame carries more game time.
    /// </summary>
    public static float SettleSeconds(ScreenshotMoment m) => m switch
    {
        ScreenshotMoment.Trap or ScreenshotMoment.Blast => 0.08f,
        ScreenshotMoment.Continue or ScreenshotMoment.Result => 0.7f,
        _ => 0.4f,
    };

    public bool Settling => !double.IsNaN(_settleAt);

    public bool HoldsInput => Settling && Moment is ScreenshotMoment.Result or ScreenshotMoment.Continue;

    public bool Observe(World world)
    {
        NewBlastsInView = 0;
        foreach (var blast in _blasts.Look(world))
            if (InView(world, blast.transform.position, 0f, 0f)) NewBlastsInView++;

        double now = world.Time.unscaledTime;
        if (!Settling && Reached(world)) _settleAt = now + SettleSeconds(Moment);
        if (!Settling) return false;
        // A combo or a live run can end while settling; then wait for the next one.
        if (Moment is ScreenshotMoment.Combo or ScreenshotMoment.Start && !Reached(world)) { _settleAt = double.NaN; return false; }
        return now >= _settleAt;
    }

    private bool Reached(World world)
    {
        var display = world.Display();
        var run = world.Run();
        bool live = run is { game: true, paused: false } && !Shown(run.CountDownPanel) && !Shown(display?.endav) && !Shown(display?.endui);
        return Moment switch
        {
            ScreenshotMoment.Start => live && -run!.transform.position.Z >= StartDepth,
            ScreenshotMoment.Combo => live && world.ComboMeter() is { } c && c.combo >= ComboBreaks,
            ScreenshotMoment.Trap => live && (NewBlastsInView > 0 || FuseBurningInView(world)),
            ScreenshotMoment.Continue => Shown(display?.endav),
            ScreenshotMoment.Result => Shown(display?.endui),
            ScreenshotMoment.Blast => NewBlastsInView > 0,
            _ => false,
        };
    }

    /// <summary>A gas pocket whose fuse the vehicle lit is counting down well inside the open part of the view.</summary>
    private static bool FuseBurningInView(World world)
    {
        foreach (var fuse in world.FindAll<explodedetect>())
            if (fuse.enter && !fuse.b && InView(world, fuse.transform.position, 40f, 60f)) return true;
        return false;
    }

    /// <summary>The point is in front of the camera, <paramref name="margin"/> inside the screen's sides and bottom and <paramref name="belowTop"/> under the top bar.</summary>
    private static bool InView(World world, System.Numerics.Vector3 at, float margin, float belowTop)
    {
        var camera = world.MainCamera;
        if (camera is null) return false;
        var p = camera.WorldToScreenPoint(at);
        return p.Z > 0 && p.X >= margin && p.X <= world.Screen.width - margin && p.Y >= margin && p.Y <= ViewTop - belowTop;
    }

    private static bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;
}
