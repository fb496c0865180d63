using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The achievements screen's objects: the panel behaviour (always shown), the screen (hidden until opened), its lines and controls.</summary>
public sealed record AchievementsWidgets(Achievement Achievement, GameObject Panel, AchievementsScreen Screen, Achieveobj[] Lines,
    ScrollView List, Button Back, Button Legacy, LegacyAchievementsWidgets Older);

/// <summary>
/// The achievements screen of the menu scene. The <see cref="Achievement"/> panel sits on its own root
/// object, which stays shown, so it refreshes its lines and the menu's badge when the scene is built; its
/// screen is a full-height panel that the menu manager shows as one of its panels: the title and the
/// balances, a scroll view with one card per line of the content (title and step number, the step's text,
/// the progress bar with its percentage, the reward with its coin or gem icon, the claim control or the
/// completion marker), the back control, the control that opens the older panels, and the keys.
/// </summary>
public static class AchievementsScreenBuilder
{
    private static readonly Vector2 Centre = new(PlayLayout.ScreenWidth / 2f, PlayLayout.ScreenHeight / 2f);
    private static readonly Vector2 Size = new(700, 1250);
    private const float Spacing = 12f;
    private const float Padding = 18f;
    private const float TitleFont = 60f;
    private static readonly Vector2 ListSize = new(672, 850);
    private const float ListSpacing = 10f;
    private static readonly Vector2 CardSize = new(650, 186);
    private const float CardPadding = 12f;
    private const float CardSpacing = 4f;
    private static readonly Colour CardColour = new(1f, 1f, 1f, 0.07f);
    private static readonly Vector2 HeadRow = new(626, 44);
    private const float HeadFont = 28f;
    private const float HeadWidth = 460f;
    private static readonly Vector2 RewardIcon = new(36, 36);
    private const float RewardWidth = 110f;
    private const float StepFont = 24f;
    private static readonly Vector2 BarRow = new(626, 72);
    private static readonly Vector2 Bar = new(300, 26);
    private const float PercentFont = 26f;
    private const float PercentWidth = 100f;
    private static readonly Vector2 ClaimSize = new(200, 66);
    private const float ClaimFont = 28f;
    private static readonly Vector2 DoneSize = new(200, 56);
    private const float DoneFont = 26f;
    private static readonly Colour DoneColour = LegacyAchievementsBuilder.DoneColour;
    private static readonly Vector2 ControlsRow = new(660, 80);
    private static readonly Vector2 BackSize = new(240, 72);
    private static readonly Vector2 LegacySize = new(330, 72);
    private const float KeysFont = 20f;
    private static readonly Colour Quiet = PlayLayout.Quiet;
    private static readonly Colour Ink = Colour.FromHex("#1d140c");
    private static readonly Vector2 BadgeSize = new(34, 34);
    private static readonly Colour BadgeColour = Colour.FromHex("#e8412c");
    private const float BadgeFont = 22f;

    /// <summary>
    /// Builds the panel and its hidden screen from the achievement content. Call after the scene's language
    /// loader exists. <paramref name="badge"/> is the marker on the menu's control that opens the screen.
    /// </summary>
    public static AchievementsWidgets Build(World world, AchievementContent content, UIManager manager, int backPanel, GameObject? badge)
    {
        var root = world.Create("Achievements");
        var achievement = root.AddComponent<Achievement>();
        achievement.achishow = badge;
        var loader = LangLabels.Find(world);

        var (panel, column) = FullScreen(world, "Achievements Screen");
        var screen = panel.AddComponent<AchievementsScreen>();
        screen.achievement = achievement;

        UiKit.Words(world, column, "Title", TextIds.AchTitle, default, TitleFont, UiKit.Accent, bold: true);
        (screen.coins, screen.gems) = UiKit.Balances(world, column);

        var listObject = world.Create("Lines", column);
        var list = listObject.AddComponent<ScrollView>();
        list.size = ListSize;
        var cards = UiKit.Column(world, listObject.transform, "Cards", default, ListSize, ListSpacing);
        cards.fitToContent = true;
        cards.contentAlignment = Align.Start;
        list.content = cards;

        var lines = new Achieveobj[content.Lines.Count];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = Line(world, cards.transform, content.Lines[i], loader);
        achievement.aclist = lines;

        var controls = UiKit.Row(world, column, "Controls", ControlsRow, 20f);
        var back = UiKit.WordsButton(world, controls.transform, "Back", TextIds.AchBack, default, manager, nameof(UIManager.btnreturn), backPanel, BackSize, Quiet);
        var legacyButton = UiKit.WordsButton(world, controls.transform, "Older Records", TextIds.AchLegacy, default, screen, nameof(AchievementsScreen.openLegacy),
            size: LegacySize, colour: UiKit.AccentDark);
        UiKit.Words(world, column, "Keys", TextIds.AchHintKeys, default, KeysFont, UiKit.Muted, width: Size.X);

        var older = LegacyAchievementsBuilder.Build(world, achievement, screen);
        screen.legacy = older.Panel;

        panel.SetActive(false);
        return new AchievementsWidgets(achievement, panel, screen, lines, list, back, legacyButton, older);
    }

    /// <summary>A full-height screen that covers the screens under it whole, with its content column.</summary>
    internal static (GameObject Panel, Transform Content) FullScreen(World world, string name)
    {
        var (panel, column) = UiKit.Popup(world, name, Centre, Size, Spacing, Padding);
        panel.GetComponent<Panel>()!.color = SettingsPanelBuilder.Opaque;
        return (panel, column);
    }

    /// <summary>A card: a faint panel with a column inside it that lays out what is added to it.</summary>
    internal static VerticalStack Card(World world, Transform parent, string name, Vector2 size, float spacing, float padding)
    {
        var card = UiKit.Panel(world, parent, name, default, size, CardColour);
        var column = UiKit.Column(world, card.transform, "Content", default, size, spacing, padding);
        column.transform.localPosition = Vector3.Zero;
        return column;
    }

    /// <summary>The badge on a menu control: a small red mark at its top-right corner, hidden until a reward waits.</summary>
    public static GameObject Badge(World world, Button control)
    {
        var mark = UiKit.Image(world, control.transform, "Reward Badge", default, BadgeSize, BadgeColour);
        mark.roundness = 1f;
        mark.transform.localPosition = new Vector3(control.size.X / 2f - BadgeSize.X / 2f + 4f, control.size.Y / 2f - BadgeSize.Y / 2f + 4f, 0);
        UiKit.Label(world, mark.transform, "Mark", "!", default, BadgeFont, UiKit.Ink, width: BadgeSize.X, bold: true).transform.localPosition = Vector3.Zero;
        mark.gameObject.SetActive(false);
        return mark.gameObject;
    }

    /// <summary>One line's card: a faint panel with the line's widgets laid out in three rows.</summary>
    private static Achieveobj Line(World world, Transform parent, AchievementLine data, SwapLang? loader)
    {
        var column = Card(world, parent, "Line " + data.Type, CardSize, CardSpacing, CardPadding);
        var card = column.transform.parent!.gameObject.GetComponent<Panel>()!;
        // A press on the card's empty parts reaches the list, so the list can be dragged from anywhere.
        card.raycastTarget = false;
        column.childAlignment = Align.Start;

        var line = card.gameObject.AddComponent<Achieveobj>();
        line.swaplang = loader;
        line.achievetype = data.Type;
        line.name = data.Title;
        line.achievesteps = data.CopySteps();

        var head = UiKit.Row(world, column.transform, "Head", HeadRow, 8f);
        head.contentAlignment = Align.Start;
        line.Achie1_Description_Text = UiKit.Label(world, head.transform, "Title", "", default, HeadFont, UiKit.Gold, TextAlign.Left, HeadWidth, bold: true);
        var icons = UiKit.Image(world, head.transform, "Reward Icon", default, RewardIcon, Colour.White.WithAlpha(0f));
        var coin = UiKit.Image(world, icons.transform, "Coin", default, RewardIcon, LabPanel.CoinColour, LabPanel.CoinIcon);
        var gem = UiKit.Image(world, icons.transform, "Gem", default, RewardIcon, LabPanel.GemColour, LabPanel.GemIcon);
        coin.transform.localPosition = gem.transform.localPosition = Vector3.Zero;
        line.rewardobj = [coin.gameObject, gem.gameObject];
        line.Achie1_Reward_Text = UiKit.Label(world, head.transform, "Reward", "", default, HeadFont, UiKit.Ink, TextAlign.Left, RewardWidth, bold: true);

        line.Achie1_Rank_Text = UiKit.Label(world, column.transform, "Step", "", default, StepFont, UiKit.Ink, TextAlign.Left, HeadRow.X);

        var progress = UiKit.Row(world, column.transform, "Progress", BarRow, 12f);
        progress.contentAlignment = Align.Start;
        line.progs = UiKit.Slider(world, progress.transform, "Bar", default, Bar, 0, 1, 0, UiKit.Accent);
        line.Achie1_Progress_Text = UiKit.Label(world, progress.transform, "Percentage", "", default, PercentFont, UiKit.Ink, TextAlign.Left, PercentWidth, bold: true);
        // The claim control and the completion marker share one place, so the row keeps its shape.
        var slot = UiKit.Image(world, progress.transform, "Claim Slot", default, ClaimSize, Colour.White.WithAlpha(0f));
        var claim = UiKit.WordsButton(world, slot.transform, "Claim", TextIds.AchClaim, default, line, nameof(Achieveobj.getreward), size: ClaimSize,
            colour: UiKit.Gold, fontSize: ClaimFont);
        claim.captionColor = Ink;
        var caption = claim.GetComponentInChildren<Text>()!;
        caption.color = Ink;
        caption.gameObject.name = "Claim Caption " + data.Type;
        claim.transform.localPosition = Vector3.Zero;
        claim.gameObject.SetActive(false);
        line.achbtn = claim;
        var done = UiKit.Words(world, slot.transform, "Complete " + data.Type, TextIds.AchDone, default, DoneFont, UiKit.Ink, width: DoneSize.X, bold: true);
        done.size = DoneSize;
        done.backdrop = DoneColour;
        done.transform.localPosition = Vector3.Zero;
        done.gameObject.SetActive(false);
        line.Achie_1_Compplete = done.gameObject;
        return line;
    }
}
