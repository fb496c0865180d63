namespace Drillborne.Game;

/// <summary>The achievements screen's and the older achievement panels' text identifiers, and those of the
/// achievement content (content/achievements.json names them: each line's title and each step's text).</summary>
public static partial class TextIds
{
    /// <summary>The main menu's control that opens the achievements screen.</summary>
    public const string MenuAchievements = "menu.achievements";
    public const string AchTitle = "ach.title";
    public const string AchClaim = "ach.claim";
    /// <summary>The marker of a line whose steps are all claimed.</summary>
    public const string AchDone = "ach.done";
    public const string AchBack = "ach.back";
    /// <summary>The control that opens the older panels.</summary>
    public const string AchLegacy = "ach.legacy";
    public const string AchHintKeys = "ach.hint_keys";
    public const string AchLegacyTitle = "ach.legacy_title";
    public const string AchLegacyLadder = "ach.legacy_ladder";
    public const string AchLegacyLines = "ach.legacy_lines";
    public const string AchLegacyRefresh = "ach.legacy_refresh";
    public const string AchLegacyClaim = "ach.legacy_claim";
    /// <summary>The older ladder's marker: a reward is waiting.</summary>
    public const string AchLegacyWaiting = "ach.legacy_waiting";
    /// <summary>The older ladder's marker once its fifth reward is claimed.</summary>
    public const string AchLegacyComplete = "ach.legacy_complete";
    public const string AchLegacyBack = "ach.legacy_back";
    public const string AchLegacyHintKeys = "ach.legacy_hint_keys";

    // Content: line titles and step texts.
    public const string AchLineDrive = "ach.line.drive";
    public const string AchDrive1 = "ach.drive.1";
    public const string AchDrive2 = "ach.drive.2";
    public const string AchDrive3 = "ach.drive.3";
    public const string AchDrive4 = "ach.drive.4";
    public const string AchDrive5 = "ach.drive.5";
    public const string AchDrive6 = "ach.drive.6";
    public const string AchDrive7 = "ach.drive.7";
    public const string AchLineMines = "ach.line.mines";
    public const string AchMines1 = "ach.mines.1";
    public const string AchMines2 = "ach.mines.2";
    public const string AchMines3 = "ach.mines.3";
    public const string AchMines4 = "ach.mines.4";
    public const string AchMines5 = "ach.mines.5";
    public const string AchMines6 = "ach.mines.6";
    public const string AchLineDeep = "ach.line.deep";
    public const string AchDeep1 = "ach.deep.1";
    public const string AchDeep2 = "ach.deep.2";
    public const string AchDeep3 = "ach.deep.3";
    public const string AchDeep4 = "ach.deep.4";
    public const string AchDeep5 = "ach.deep.5";
    public const string AchDeep6 = "ach.deep.6";
    public const string AchDeep7 = "ach.deep.7";
    public const string AchLineMaxed = "ach.line.maxed";
    public const string AchMaxed1 = "ach.maxed.1";
    public const string AchMaxed2 = "ach.maxed.2";
    public const string AchMaxed3 = "ach.maxed.3";
    public const string AchMaxed4 = "ach.maxed.4";
    public const string AchMaxed5 = "ach.maxed.5";
    public const string AchMaxed6 = "ach.maxed.6";
    public const string AchLineFarming = "ach.line.farming";
    public const string AchFarming1 = "ach.farming.1";
}
