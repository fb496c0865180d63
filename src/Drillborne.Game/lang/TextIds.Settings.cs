namespace Drillborne.Game;

/// <summary>The settings, quit and key-binding panels' text identifiers.</summary>
public static partial class TextIds
{
    /// <summary>The control that opens the settings (title, pause panel, quit panel).</summary>
    public const string SettingsOpen = "settings.open";
    public const string SettingsTitle = "settings.title";
    public const string SettingsMusic = "settings.music";
    public const string SettingsEffects = "settings.effects";
    public const string SettingsGraphics = "settings.graphics";
    public const string SettingsLow = "settings.low";
    public const string SettingsMedium = "settings.medium";
    public const string SettingsHigh = "settings.high";
    public const string SettingsFullscreen = "settings.fullscreen";
    public const string SettingsControls = "settings.controls";
    public const string SettingsResetTutorials = "settings.reset_tutorials";
    public const string SettingsMoreGames = "settings.more_games";
    public const string SettingsRate = "settings.rate";
    public const string SettingsClose = "settings.close";
    public const string SettingsHintKeys = "settings.hint_keys";

    /// <summary>The title's keys hint: {0} steer left, {1} steer right, {2} tap, {3} pause (the bound keys).</summary>
    public const string TitleHintBoundKeys = "title.hint_bound_keys";

    public const string QuitTitle = "quit.title";
    public const string QuitQuit = "quit.quit";
    public const string QuitCancel = "quit.cancel";

    public const string ControlsTitle = "controls.title";
    public const string ControlsSteerLeft = "controls.steer_left";
    public const string ControlsSteerRight = "controls.steer_right";
    public const string ControlsTap = "controls.tap";
    public const string ControlsPause = "controls.pause";
    /// <summary>On a key control while it waits for the new key.</summary>
    public const string ControlsWaiting = "controls.waiting";
    public const string ControlsHint = "controls.hint";
    public const string ControlsReset = "controls.reset";
    public const string ControlsBack = "controls.back";

    /// <summary>The key-binding actions' names, in <see cref="KeyBindings.Actions"/> order.</summary>
    public static readonly IReadOnlyList<string> ControlsActions = [ControlsSteerLeft, ControlsSteerRight, ControlsTap, ControlsPause];
}
