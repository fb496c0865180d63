namespace Drillborne.Game;

/// <summary>
/// The main menu's, the loading screen's, the part dialogs' and the depth achievement's text identifiers.
/// </summary>
public static partial class TextIds
{
    public const string MenuWorkshop = "menu.workshop";
    public const string MenuLab = "menu.lab";

    public const string MenuLoading = "menu.loading";
    public const string MenuTipHeader = "menu.tip_header";
    /// <summary>The loading screen's tips, in the order the loading sequence shows them.</summary>
    public static IReadOnlyList<string> MenuTips { get; } = [MenuTip1, MenuTip2, MenuTip3, MenuTip4, MenuTip5, MenuTip6];
    public const string MenuTip1 = "menu.tip1";
    public const string MenuTip2 = "menu.tip2";
    public const string MenuTip3 = "menu.tip3";
    public const string MenuTip4 = "menu.tip4";
    public const string MenuTip5 = "menu.tip5";
    public const string MenuTip6 = "menu.tip6";

    public const string MenuPartsTitle = "menu.parts_title";
    public const string MenuKindDrill = "menu.kind_drill";
    public const string MenuKindBody = "menu.kind_body";
    public const string MenuKindFuel = "menu.kind_fuel";
    public const string MenuPrevious = "menu.previous";
    public const string MenuNext = "menu.next";
    public const string MenuUnlock = "menu.unlock";
    public const string MenuFit = "menu.fit";
    public const string MenuFitted = "menu.fitted";
    public const string MenuYes = "menu.yes";
    public const string MenuNo = "menu.no";
    public const string MenuOkay = "menu.okay";
    public const string MenuBack = "menu.back";
    /// <summary>The part dialog's question before an unlock.</summary>
    public const string MenuDialogAsk = "menu.dialog_ask";
    public const string MenuDialogCongrats = "menu.dialog_congrats";
    public const string MenuDialogRefused = "menu.dialog_refused";

    /// <summary>{0}: the depth rank shown, 1 to 5.</summary>
    public const string MenuAchieveRank = "menu.achieve_rank";
    /// <summary>The depth achievement's goal at each rank, 0 to 4.</summary>
    public static IReadOnlyList<string> MenuAchieveGoals { get; } =
        [MenuAchieveGoal1, MenuAchieveGoal2, MenuAchieveGoal3, MenuAchieveGoal4, MenuAchieveGoal5];
    public const string MenuAchieveGoal1 = "menu.achieve_goal1";
    public const string MenuAchieveGoal2 = "menu.achieve_goal2";
    public const string MenuAchieveGoal3 = "menu.achieve_goal3";
    public const string MenuAchieveGoal4 = "menu.achieve_goal4";
    public const string MenuAchieveGoal5 = "menu.achieve_goal5";
    /// <summary>The depth achievement's progress at each rank; {0}: the lifetime depth in whole metres.</summary>
    public static IReadOnlyList<string> MenuAchieveProgress { get; } =
        [MenuAchieveProgress1, MenuAchieveProgress2, MenuAchieveProgress3, MenuAchieveProgress4, MenuAchieveProgress5];
    public const string MenuAchieveProgress1 = "menu.achieve_progress1";
    public const string MenuAchieveProgress2 = "menu.achieve_progress2";
    public const string MenuAchieveProgress3 = "menu.achieve_progress3";
    public const string MenuAchieveProgress4 = "menu.achieve_progress4";
    public const string MenuAchieveProgress5 = "menu.achieve_progress5";
    /// <summary>The depth achievement's reward at each rank.</summary>
    public static IReadOnlyList<string> MenuAchieveRewards { get; } =
        [MenuAchieveReward1, MenuAchieveReward2, MenuAchieveReward3, MenuAchieveReward4, MenuAchieveReward5];
    public const string MenuAchieveReward1 = "menu.achieve_reward1";
    public const string MenuAchieveReward2 = "menu.achieve_reward2";
    public const string MenuAchieveReward3 = "menu.achieve_reward3";
    public const string MenuAchieveReward4 = "menu.achieve_reward4";
    public const string MenuAchieveReward5 = "menu.achieve_reward5";
}
