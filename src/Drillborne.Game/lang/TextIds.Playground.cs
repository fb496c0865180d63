namespace Drillborne.Game;

/// <summary>The texts of the frame-rate overlay and of the developers' playground scene.</summary>
public static partial class TextIds
{
    /// <summary>{0}: frames per second, in its shortest decimal form.</summary>
    public const string OverlayFps = "overlay.fps";
    public const string PlaygroundTitle = "playground.title";
    public const string PlaygroundMoveHint = "playground.move_hint";
    public const string PlaygroundPaintHint = "playground.paint_hint";
    public const string PlaygroundSwipeHint = "playground.swipe_hint";
    /// <summary>{0}: the prototype's fuel left, {1}: the zone it stands in.</summary>
    public const string PlaygroundStatus = "playground.status";
    public const string PlaygroundUnderground = "playground.underground";
    public const string PlaygroundAboveGround = "playground.above_ground";
}
