namespace Drillborne.Game;

/// <summary>Moments of an autoplayed run a screenshot can wait for.</summary>
public enum ScreenshotMoment
{
    /// <summary>The run is under way: the countdown is over and the vehicle drills its first metres.</summary>
    Start,
    /// <summary>A combo of at least three breaks shows.</summary>
    Combo,
    /// <summary>A trap going off: an explosion, or a lit fuse counting down, in view during the run.</summary>
    Trap,
    /// <summary>The continue offer is open.</summary>
    Continue,
    /// <summary>The result screen is open.</summary>
    Result,
    /// <summary>An explosion in view: only the blast itself, not a lit fuse.</summary>
    Blast,
}
