using Drillborne.Desktop.Cli;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// Reads the play scene after each frame for what the front-end reacts to: explosions going off (the
/// explosion effect's copies appearing, for the screen shake) and the moments a screenshot can wait for.
/// Only reads the world.
/// </summary>
public sealed class RunWatch
{
    /// <summary>Name prefix of the traps' explosion effects and their copies.</summary>
    public const string BlastPrefix = "Blast ";

    /// <summary>Metres drilled before the run's start counts as under way.</summary>
    public const float StartDepth = 12f;

    /// <summary>Breaks in a row a combo moment needs.</summary>
    public const int ComboBreaks = 3;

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

    private readonly HashSet<GameObject> _blasts = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _gone = new();
    private double _settleAt = double.NaN;

    /// <summary>Explosions that went off in the last frame watched.</summary>
    public int NewExplosions { get; private set; }

    /// <summary>Of those, the ones in the open part of the view (below the top bar), where a player sees them.</summary>
    public int NewExplosionsInView { get; private set; }

    /// <summary>Logical screen height above which the top bar covers the view.</summary>
    public const float ViewTop = 1080f;

    /// <summary>The moment asked for has come and is settling before the capture.</summary>
    public bool Settling => !double.IsNaN(_settleAt);

    /// <summary>Watches one frame; true when the moment asked for has come (and settled).</summary>
    public bool Observe(World world, ScreenshotMoment? moment = null)
    {
        NewExplosions = 0;
        NewExplosionsInView = 0;
        var camera = world.MainCamera;
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || !go.name.StartsWith(BlastPrefix, StringComparison.Ordinal) || !go.activeInHierarchy) continue;
            if (!_blasts.Add(go)) continue;
            NewExplosions++;
            if (camera is null) continue;
            var p = camera.WorldToScreenPoint(go.transform.position);
            if (p.Z > 0 && p.X >= 0 && p.X <= world.Screen.width && p.Y >= 0 && p.Y <= ViewTop) NewExplosionsInView++;
        }
        _gone.Clear();
        foreach (var go in _blasts) if (go.IsDestroyed) _gone.Add(go);
        foreach (var go in _gone) _blasts.Remove(go);

        if (moment is not { } m) return false;
        double now = world.Time.unscaledTime;
        if (double.IsNaN(_settleAt) && Reached(world, m)) _settleAt = now + SettleSeconds(m);
        if (double.IsNaN(_settleAt)) return false;
        // A combo or a live run can end while settling; then wait for the next one.
        if (m is ScreenshotMoment.Combo or ScreenshotMoment.Start && !Reached(world, m)) { _settleAt = double.NaN; return false; }
        return now >= _settleAt;
    }

    private bool Reached(World world, ScreenshotMoment moment)
    {
        var display = world.FindWithTag(Tags.Engine)?.GetComponent<UI_vfx_from_to>();
        var vehicle = world.FindWithTag(Tags.Player);
        var run = vehicle?.GetComponent<Drillmovement>();
        bool live = run is { game: true, paused: false } && !Shown(run.CountDownPanel) && !Shown(display?.endav) && !Shown(display?.endui);
        return moment switch
        {
            ScreenshotMoment.Start => live && -vehicle!.transform.position.Z >= StartDepth,
            ScreenshotMoment.Combo => live && vehicle!.GetComponent<Combo>() is { } c && c.combo >= ComboBreaks,
            ScreenshotMoment.Trap => live && (NewExplosionsInView > 0 || FuseBurningInView(world)),
            ScreenshotMoment.Continue => Shown(display?.endav),
            ScreenshotMoment.Result => Shown(display?.endui),
            ScreenshotMoment.Blast => NewExplosionsInView > 0,
            _ => false,
        };
    }

    /// <summary>A gas pocket whose fuse the vehicle lit is counting down in the open part of the view.</summary>
    private static bool FuseBurningInView(World world)
    {
        var camera = world.MainCamera;
        if (camera is null) return false;
        foreach (var fuse in world.FindAll<explodedetect>())
        {
            if (!fuse.enter || fuse.b || !fuse.gameObject.activeInHierarchy) continue;
            var p = camera.WorldToScreenPoint(fuse.transform.position);
            if (p.Z > 0 && p.X >= 40 && p.X <= world.Screen.width - 40 && p.Y >= 40 && p.Y <= ViewTop - 60) return true;
        }
        return false;
    }

    private static bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;
}
