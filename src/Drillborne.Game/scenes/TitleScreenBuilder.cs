using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The title screen's widgets.</summary>
public sealed record TitleWidgets(GameObject Root, TitleScreen Screen, Text Coins, Text Gems, Text Best, Button Play, Button? Workshop, Button? Lab,
    Button Quit, Button[] Languages, Button? Settings = null)
{
    /// <summary>The achievements control (panel 4 of the manager), when the menu has one.</summary>
    public Button? Achievements { get; init; }
    /// <summary>The mark on the achievements control, shown while a reward waits.</summary>
    public GameObject? AchievementsBadge { get; init; }
}

/// <summary>
/// The main menu of the menu scene: the name and tagline with the coins, the gems and the best depth at the
/// top; the play control (through the loading screen), the workshop and lab controls, quit, the language
/// choice and the hints for mouse and keys at the bottom. The top
/// block hangs from the top edge and the bottom block stands on the bottom edge, so both keep their places
/// on any screen height; the fitted vehicle turns in the middle.
/// </summary>
public static class TitleScreenBuilder
{
    // Top block (centre of the column, measured down from the top edge) and bottom block (up from the bottom).
    private static readonly Vector2 TopBlock = new(0, -265);
    private static readonly Vector2 TopBlockSize = new(700, 330);
    private static readonly Vector2 BottomBlock = new(0, 250);
    private static readonly Vector2 BottomBlockSize = new(700, 470);
    private const float TitleFont = 84f;
    private const float TaglineFont = 30f;
    private static readonly Vector2 BadgeSize = new(300, 64);
    private static readonly Vector2 BadgeRowSize = new(640, 70);
    private static readonly Vector2 MenuRowSize = new(700, 80);
    private static readonly Vector2 MenuButtonSize = new(300, 74);
    private static readonly Vector2 PlaceOfThree = new(222, 74);
    private const float PlaceOfThreeFont = 24f;
    private static readonly Vector2 CoinIconOffset = new(-110, 0);
    private static readonly Vector2 CoinIconSize = new(40, 40);
    private const float CoinsFont = 36f;
    private const float BestFont = 28f;
    private static readonly Vector2 PlaySize = new(380, 100);
    private static readonly Vector2 QuitSize = new(240, 64);
    private static readonly Vector2 LanguageSize = new(150, 56);
    private const float LanguageFont = 22f;
    private const float HintFont = 22f;
    private static readonly Colour Quiet = PlayLayout.Quiet;

    /// <param name="withWorkshop">Give the menu its workshop control (bound to panel 1 of the manager; the scene may bind it to the workshop's own opening).</param>
    /// <param name="withLab">Give the menu its lab control (panel 2 of the manager).</param>
    /// <param name="settings">The scene's settings: the quit control asks through its quit panel, and a settings control opens its sound panel.</param>
    /// <param name="withAchievements">Give the menu its achievements control (panel 4 of the manager) with its reward badge.</param>
    public static TitleWidgets Build(World world, GameObject?[] fitted, UIManager manager, bool withWorkshop, bool withLab, SoundSettings? settings = null,
        bool withAchievements = false)
    {
        var canvas = UiKit.Canvas(world).transform;
        var title = world.Create("Title Screen", canvas);
        var screen = title.AddComponent<TitleScreen>();
        screen.models = fitted;

        var top = UiKit.Column(world, title.transform, "Top Block", new Vector2(PlayLayout.ScreenWidth / 2f, PlayLayout.ScreenHeight) + TopBlock, TopBlockSize, 12f);
        var topAnchor = top.gameObject.AddComponent<ScreenAnchor>();
        topAnchor.anchor = AnchorPoint.Top;
        topAnchor.offset = new Vector2(0, TopBlock.Y + TopBlockSize.Y / 2f);
        UiKit.Words(world, top.transform, "Title", TextIds.TitleName, default, TitleFont, UiKit.Accent, bold: true);
        RotateDrill.PulseOn(UiKit.Words(world, top.transform, "Tagline", TextIds.TitleTagline, default, TaglineFont, UiKit.Muted));
        var badges = UiKit.Row(world, top.transform, "Counters", BadgeRowSize, 16f);
        var coins = Counter(world, badges.transform, "Coin", UiKit.Gold, "coin");
        var gems = Counter(world, badges.transform, "Gem", Colour.FromHex("#6fd3ff"), "ore_diamond");
        screen.gems = gems;
        var best = UiKit.Label(world, top.transform, "Best", "", default, BestFont, UiKit.Muted);
        screen.best = best;

        var bottom = UiKit.Column(world, title.transform, "Bottom Block", new Vector2(PlayLayout.ScreenWidth / 2f, 0) + BottomBlock, BottomBlockSize, 12f);
        bottom.contentAlignment = Align.End;
        var bottomAnchor = bottom.gameObject.AddComponent<ScreenAnchor>();
        bottomAnchor.anchor = AnchorPoint.Bottom;
        bottomAnchor.offset = new Vector2(0, BottomBlock.Y - BottomBlockSize.Y / 2f);
        var play = UiKit.WordsButton(world, bottom.transform, "Play", TextIds.TitlePlay, default, manager, nameof(UIManager.LoadPlayScene), size: PlaySize, fontSize: 34f);
        play.preferFocus = true;
        Button? workshop = null, lab = null, achievements = null;
        GameObject? badge = null;
        if (withWorkshop || withLab || withAchievements)
        {
            var places = UiKit.Row(world, bottom.transform, "Places", MenuRowSize, 16f);
            // Three places share the row: each control gets a third of it.
            var size = withAchievements ? PlaceOfThree : MenuButtonSize;
            float font = withAchievements ? PlaceOfThreeFont : 30f;
            if (withWorkshop)
                workshop = UiKit.WordsButton(world, places.transform, "Workshop", TextIds.MenuWorkshop, default, manager, nameof(UIManager.btnreturn), UiScene.WorkshopPanel, size, UiKit.AccentDark, font);
            if (withLab)
                lab = UiKit.WordsButton(world, places.transform, "Lab", TextIds.MenuLab, default, manager, nameof(UIManager.btnreturn), UiScene.LabPanel, size, UiKit.AccentDark, font);
            if (withAchievements)
            {
                achievements = UiKit.WordsButton(world, places.transform, "Achievements", TextIds.MenuAchievements, default, manager, nameof(UIManager.btnreturn), UiScene.AchievementsPanel, size, UiKit.AccentDark, font);
                badge = AchievementsScreenBuilder.Badge(world, achievements);
            }
        }
        Button quit;
        Button? open = null;
        if (settings is null)
            quit = UiKit.WordsButton(world, bottom.transform, "Quit", TextIds.TitleQuit, default, screen, nameof(TitleScreen.Quit), size: QuitSize, colour: Quiet);
        else
        {
            var exits = UiKit.Row(world, bottom.transform, "Exits", new Vector2(MenuRowSize.X, QuitSize.Y), 16f);
            open = UiKit.WordsButton(world, exits.transform, "Settings", TextIds.SettingsOpen, default, settings, nameof(SoundSettings.gameob), true, QuitSize, Quiet);
            quit = UiKit.WordsButton(world, exits.transform, "Quit", TextIds.TitleQuit, default, settings, nameof(SoundSettings.BackKey), size: QuitSize, colour: Quiet);
        }

        var choice = title.AddComponent<LanguageChoice>();
        var row = UiKit.Row(world, bottom.transform, "Languages", new Vector2(BottomBlockSize.X, LanguageSize.Y + 8f), 10f);
        var buttons = new Button[TextIds.Languages.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (code, nameId) = TextIds.Languages[i];
            buttons[i] = UiKit.WordsButton(world, row.transform, "Language " + code, nameId, default, choice, nameof(LanguageChoice.choose), code,
                LanguageSize, Quiet, LanguageFont);
        }
        choice.codes = TextIds.Languages.Select(l => l.Code).ToArray();
        choice.buttons = buttons;

        UiKit.Words(world, bottom.transform, "Hint", TextIds.TitleHintMouse, default, HintFont, UiKit.Muted, width: 700);
        // The keys hint names the player's own keys.
        var keys = UiKit.Label(world, bottom.transform, "Keys", "", default, HintFont, UiKit.Muted, width: 700);
        var hint = keys.gameObject.AddComponent<KeyHint>();
        hint.label = keys;
        hint.textId = TextIds.TitleHintBoundKeys;
        return new TitleWidgets(title, screen, coins, gems, best, play, workshop, lab, quit, buttons, open) { Achievements = achievements, AchievementsBadge = badge };
    }

    /// <summary>A dark badge with a currency icon and its count.</summary>
    private static Text Counter(World world, Transform parent, string name, Colour tint, string sprite)
    {
        var badge = UiKit.Image(world, parent, name + " Badge", default, BadgeSize, new Colour(0, 0, 0, 0.45f));
        var icon = UiKit.Image(world, badge.transform, name + " Icon", default, CoinIconSize, tint, sprite);
        icon.transform.localPosition = new Vector3(CoinIconOffset, 0);
        var count = UiKit.Label(world, badge.transform, name + "s", "0", default, CoinsFont, UiKit.Ink, width: 200, bold: true);
        count.transform.localPosition = new Vector3(25, 0, 0);
        return count;
    }
}
