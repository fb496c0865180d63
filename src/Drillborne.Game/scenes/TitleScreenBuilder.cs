using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The title screen's widgets.</summary>
public sealed record TitleWidgets(TitleScreen Screen, Text Coins, Text Best, Button Play, Button Quit, Button[] Languages);

/// <summary>
/// The title screen of the menu scene: the name and tagline with the bank and best depth at the top; the
/// play and quit controls, the language choice and the hints for mouse and keys at the bottom. The top
/// block hangs from the top edge and the bottom block stands on the bottom edge, so both keep their places
/// on any screen height; the fitted vehicle turns in the middle.
/// </summary>
public static class TitleScreenBuilder
{
    // Top block (centre of the column, measured down from the top edge) and bottom block (up from the bottom).
    private static readonly Vector2 TopBlock = new(0, -265);
    private static readonly Vector2 TopBlockSize = new(700, 330);
    private static readonly Vector2 BottomBlock = new(0, 270);
    private static readonly Vector2 BottomBlockSize = new(700, 500);
    private const float TitleFont = 84f;
    private const float TaglineFont = 30f;
    private static readonly Vector2 BadgeSize = new(300, 64);
    private static readonly Vector2 CoinIconOffset = new(-110, 0);
    private static readonly Vector2 CoinIconSize = new(40, 40);
    private const float CoinsFont = 36f;
    private const float BestFont = 28f;
    private static readonly Vector2 PlaySize = new(380, 110);
    private static readonly Vector2 QuitSize = new(260, 76);
    private static readonly Vector2 LanguageSize = new(150, 56);
    private const float LanguageFont = 22f;
    private const float HintFont = 22f;
    private static readonly Colour Quiet = Colour.FromHex("#4a4d55");

    public static TitleWidgets Build(World world, GameObject?[] fitted)
    {
        var canvas = UiKit.Canvas(world).transform;
        var title = world.Create("Title Screen", canvas);
        var screen = title.AddComponent<TitleScreen>();
        screen.models = fitted;

        var top = UiKit.Column(world, canvas, "Top Block", new Vector2(PlayLayout.ScreenWidth / 2f, PlayLayout.ScreenHeight) + TopBlock, TopBlockSize, 12f);
        var topAnchor = top.gameObject.AddComponent<ScreenAnchor>();
        topAnchor.anchor = AnchorPoint.Top;
        topAnchor.offset = new Vector2(0, TopBlock.Y + TopBlockSize.Y / 2f);
        UiKit.Words(world, top.transform, "Title", TextIds.TitleName, default, TitleFont, UiKit.Accent, bold: true);
        UiKit.Words(world, top.transform, "Tagline", TextIds.TitleTagline, default, TaglineFont, UiKit.Muted);
        var badge = UiKit.Image(world, top.transform, "Coin Badge", default, BadgeSize, new Colour(0, 0, 0, 0.45f));
        var icon = UiKit.Image(world, badge.transform, "Coin Icon", default, CoinIconSize, UiKit.Gold, "coin");
        icon.transform.localPosition = new Vector3(CoinIconOffset, 0);
        var coins = UiKit.Label(world, badge.transform, "Coins", "0", default, CoinsFont, UiKit.Ink, width: 200, bold: true);
        coins.transform.localPosition = new Vector3(25, 0, 0);
        var best = UiKit.Label(world, top.transform, "Best", "", default, BestFont, UiKit.Muted);
        screen.best = best;

        var bottom = UiKit.Column(world, canvas, "Bottom Block", new Vector2(PlayLayout.ScreenWidth / 2f, 0) + BottomBlock, BottomBlockSize, 16f);
        bottom.contentAlignment = Align.End;
        var bottomAnchor = bottom.gameObject.AddComponent<ScreenAnchor>();
        bottomAnchor.anchor = AnchorPoint.Bottom;
        bottomAnchor.offset = new Vector2(0, BottomBlock.Y - BottomBlockSize.Y / 2f);
        var play = UiKit.WordsButton(world, bottom.transform, "Play", TextIds.TitlePlay, default, screen, nameof(TitleScreen.Play), size: PlaySize, fontSize: 34f);
        play.preferFocus = true;
        var quit = UiKit.WordsButton(world, bottom.transform, "Quit", TextIds.TitleQuit, default, screen, nameof(TitleScreen.Quit), size: QuitSize, colour: Quiet);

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
        UiKit.Words(world, bottom.transform, "Keys", TextIds.TitleHintKeys, default, HintFont, UiKit.Muted, width: 700);
        return new TitleWidgets(screen, coins, best, play, quit, buttons);
    }
}
