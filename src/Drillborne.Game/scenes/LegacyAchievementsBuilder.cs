using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The older achievement panels' objects: the screen (hidden until opened), the three-line manager and the controls.</summary>
public sealed record LegacyAchievementsWidgets(GameObject Panel, Achievement_Manager Manager, Button LadderRefresh, Button LadderClaim,
    Button LinesRefresh, Button LinesClaim, Button Back);

/// <summary>
/// The older achievement panels, one full-height screen that the achievements screen opens in its place:
/// the total-depth ladder of the <see cref="Achievement"/> panel (rank, task, progress with its bar, reward,
/// the reward-waiting and completed markers, refresh and claim) and the three lines of the
/// <see cref="Achievement_Manager"/> (depth, coins, mined, each with rank, task, progress, reward and its
/// completion marker; refresh and claim). Their texts are the fixed English texts the operations write;
/// the headings and controls come from the language table. Nothing refreshes them but their controls.
/// </summary>
public static class LegacyAchievementsBuilder
{
    private const float TitleFont = 54f;
    private static readonly Vector2 LadderCard = new(660, 310);
    private static readonly Vector2 LinesCard = new(660, 500);
    private const float CardPadding = 12f;
    private const float CardSpacing = 6f;
    private const float HeadingFont = 34f;
    private static readonly Vector2 TextRow = new(636, 40);
    private const float RankWidth = 90f;
    private const float TaskWidth = 340f;
    private const float RewardWidth = 120f;
    private const float LineFont = 24f;
    private static readonly Vector2 Bar = new(560, 24);
    private static readonly Vector2 MarkerRow = new(636, 44);
    private static readonly Vector2 MarkerSize = new(300, 40);
    private const float MarkerFont = 22f;
    private static readonly Vector2 LineBox = new(636, 100);
    private static readonly Vector2 ButtonRow = new(636, 72);
    private static readonly Vector2 ButtonSize = new(270, 64);
    private const float ButtonFont = 26f;
    private static readonly Vector2 BackSize = new(260, 72);
    private const float KeysFont = 20f;
    private static readonly Colour WaitingColour = Colour.FromHex("#b8641e");
    internal static readonly Colour DoneColour = Colour.FromHex("#3f9f5a");
    private static readonly Colour Quiet = PlayLayout.Quiet;
    private const string Blank = "-";

    /// <summary>Builds the hidden screen; the ladder's widgets go to <paramref name="achievement"/>.</summary>
    public static LegacyAchievementsWidgets Build(World world, Achievement achievement, AchievementsScreen screen)
    {
        var (panel, column) = AchievementsScreenBuilder.FullScreen(world, "Older Achievements");
        var manager = panel.AddComponent<Achievement_Manager>();
        UiKit.Words(world, column, "Title", TextIds.AchLegacyTitle, default, TitleFont, UiKit.Accent, bold: true);

        // The total-depth ladder. Every rank's reward may be offered here.
        var ladder = Card(world, column, "Depth Ladder", LadderCard);
        UiKit.Words(world, ladder, "Heading", TextIds.AchLegacyLadder, default, HeadingFont, UiKit.Ink, bold: true);
        (achievement.Achie1_Rank_Text, achievement.Achie1_Description_Text, achievement.Achie1_Reward_Text) = TextsRow(world, ladder);
        achievement.Achie1_Progress_Text = UiKit.Label(world, ladder, "Progress", Blank, default, LineFont, UiKit.Ink, width: TextRow.X);
        achievement.DepthSlider = UiKit.Slider(world, ladder, "Depth Bar", default, Bar, 0, 1, 0, UiKit.Accent);
        achievement.loopArray = Enumerable.Repeat(true, Achievement.Ranks).ToArray();
        var markers = UiKit.Row(world, ladder, "Markers", MarkerRow, 12f);
        achievement.Achie_1_Compplete = Marker(world, markers.transform, "Reward Waiting", TextIds.AchLegacyWaiting, WaitingColour);
        achievement.CompletedAcheivement = Marker(world, markers.transform, "Ladder Complete", TextIds.AchLegacyComplete, DoneColour);
        var ladderButtons = UiKit.Row(world, ladder, "Buttons", ButtonRow, 16f);
        var ladderRefresh = UiKit.WordsButton(world, ladderButtons.transform, "Refresh Ladder", TextIds.AchLegacyRefresh, default, achievement,
            nameof(Achievement.Achievement_Drilled_Depth), size: ButtonSize, colour: UiKit.AccentDark, fontSize: ButtonFont);
        ladderRefresh.preferFocus = true;
        var ladderClaim = UiKit.WordsButton(world, ladderButtons.transform, "Claim Ladder", TextIds.AchLegacyClaim, default, achievement,
            nameof(Achievement.Achievement_1_Claim_Reward), size: ButtonSize, fontSize: ButtonFont);

        // The three lines of the manager.
        var lines = Card(world, column, "Three Lines", LinesCard);
        UiKit.Words(world, lines, "Heading", TextIds.AchLegacyLines, default, HeadingFont, UiKit.Ink, bold: true);
        (manager.Achie1_Rank_Text, manager.Achie1_Description_Text, manager.Achie1_Progress_Text, manager.Achie1_Reward_Text, manager.Achie_1_Compplete) = ManagerLine(world, lines, "Depth");
        (manager.Achie2_Rank_Text, manager.Achie2_Description_Text, manager.Achie2_Progress_Text, manager.Achie2_Reward_Text, manager.Achie_2_Compplete) = ManagerLine(world, lines, "Coins");
        (manager.Achie3_Rank_Text, manager.Achie3_Description_Text, manager.Achie3_Progress_Text, manager.Achie3_Reward_Text, manager.Achie_3_Compplete) = ManagerLine(world, lines, "Mined");
        var lineButtons = UiKit.Row(world, lines, "Buttons", ButtonRow, 16f);
        var linesRefresh = UiKit.WordsButton(world, lineButtons.transform, "Refresh Lines", TextIds.AchLegacyRefresh, default, manager,
            nameof(Achievement_Manager.Achievements_Btn), size: ButtonSize, colour: UiKit.AccentDark, fontSize: ButtonFont);
        var linesClaim = UiKit.WordsButton(world, lineButtons.transform, "Claim Lines", TextIds.AchLegacyClaim, default, manager,
            nameof(Achievement_Manager.ClaimAchie1), size: ButtonSize, fontSize: ButtonFont);

        foreach (var button in new[] { ladderRefresh, ladderClaim, linesRefresh, linesClaim })
            button.GetComponentInChildren<Text>()!.gameObject.name = button.name + " Caption";
        var back = UiKit.WordsButton(world, column, "Back", TextIds.AchLegacyBack, default, screen, nameof(AchievementsScreen.closeLegacy), size: BackSize, colour: Quiet);
        UiKit.Words(world, column, "Keys", TextIds.AchLegacyHintKeys, default, KeysFont, UiKit.Muted, width: PlayLayout.ScreenWidth);

        panel.SetActive(false);
        return new LegacyAchievementsWidgets(panel, manager, ladderRefresh, ladderClaim, linesRefresh, linesClaim, back);
    }

    private static Transform Card(World world, Transform parent, string name, Vector2 size) =>
        AchievementsScreenBuilder.Card(world, parent, name, size, CardSpacing, CardPadding).transform;

    /// <summary>The rank, task and reward of a rank, left to right.</summary>
    private static (Text Rank, Text Task, Text Reward) TextsRow(World world, Transform parent)
    {
        var row = UiKit.Row(world, parent, "Rank", TextRow, 12f);
        var rank = UiKit.Label(world, row.transform, "Rank", "", default, LineFont, UiKit.Gold, TextAlign.Left, RankWidth, bold: true);
        var task = UiKit.Label(world, row.transform, "Task", "", default, LineFont, UiKit.Ink, TextAlign.Left, TaskWidth);
        var icon = UiKit.Image(world, row.transform, "Coin", default, new Vector2(28, 28), LabPanel.CoinColour, LabPanel.CoinIcon);
        icon.raycastTarget = false;
        var reward = UiKit.Label(world, row.transform, "Reward", "", default, LineFont, UiKit.Gold, TextAlign.Left, RewardWidth, bold: true);
        return (rank, task, reward);
    }

    /// <summary>One line of the manager: rank, task and reward; the progress beside the completion marker.</summary>
    private static (Text Rank, Text Task, Text Progress, Text Reward, GameObject Complete) ManagerLine(World world, Transform parent, string name)
    {
        var column = AchievementsScreenBuilder.Card(world, parent, name, LineBox, 2f, 6f);
        var (rank, task, reward) = TextsRow(world, column.transform);
        var row = UiKit.Row(world, column.transform, "Progress", MarkerRow, 12f);
        var progress = UiKit.Label(world, row.transform, "Progress", Blank, default, LineFont, UiKit.Ink, TextAlign.Left, TextRow.X - MarkerSize.X - 48f);
        // The marker sits in a place of its own, so the progress keeps its place while the marker is hidden.
        var slot = UiKit.Image(world, row.transform, "Marker Slot", default, MarkerSize, Colour.White.WithAlpha(0f));
        var complete = Marker(world, slot.transform, "Complete " + name, TextIds.AchDone, DoneColour);
        complete.transform.localPosition = Vector3.Zero;
        return (rank, task, progress, reward, complete);
    }

    /// <summary>A marker: a short word on a coloured band, hidden until its rule shows it.</summary>
    private static GameObject Marker(World world, Transform parent, string name, string textId, Colour colour)
    {
        var marker = UiKit.Words(world, parent, name, textId, default, MarkerFont, UiKit.Ink, width: MarkerSize.X, bold: true);
        marker.size = MarkerSize;
        marker.backdrop = colour;
        marker.gameObject.SetActive(false);
        return marker.gameObject;
    }
}
