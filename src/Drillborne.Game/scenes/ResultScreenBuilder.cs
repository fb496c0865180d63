using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The result screen's widgets.</summary>
public sealed record ResultWidgets(GameObject Panel, Text Depth, GameObject NewBest, Text Best, Text Coins, Button DoubleCoins, Button Again, Button Menu);

/// <summary>
/// The result screen of a finished run: the depth reached (marked when it is a new best, with the best to
/// beat otherwise), the coins of this run, the double-coins advert, another run, or back to the menu.
/// </summary>
public static class ResultScreenBuilder
{
    private static readonly Vector2 Size = new(620, 800);
    private const float Spacing = 10f;
    private const float ValueFont = 60f;
    private const float SmallFont = 26f;
    private static readonly Vector2 NewBestOffset = new(200, 0);
    private static readonly Vector2 NewBestSize = new(170, 44);
    private static readonly Vector2 CoinIconSize = new(60, 60);
    private const float CoinsWidth = 200f;
    private const float ButtonFont = 28f;
    private static readonly Colour BadgeInk = new(0.1f, 0.07f, 0.02f);

    public static ResultWidgets Build(World world, Drillmovement run, UI_vfx_from_to display)
    {
        var (panel, content) = UiKit.Popup(world, "Result Screen", PlayLayout.PanelCentre, Size, Spacing, padding: 18f);
        UiKit.Words(world, content, "Title", TextIds.ResultTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);
        UiKit.Words(world, content, "Depth Label", TextIds.ResultDepthLabel, default, PlayLayout.PanelTextFont, UiKit.Muted);
        var depth = UiKit.Label(world, content, "Depth", "0M", default, ValueFont, UiKit.Ink, bold: true);

        // The badge rides beside the depth: a child of the depth label, so the column moves them together.
        var newBest = UiKit.Words(world, depth.transform, "New Best", TextIds.ResultNewBest, NewBestOffset, SmallFont, BadgeInk, width: NewBestSize.X, bold: true);
        newBest.transform.localPosition = new Vector3(NewBestOffset, 0);
        newBest.size = NewBestSize;
        newBest.backdrop = UiKit.Gold;
        newBest.gameObject.SetActive(false);

        var best = UiKit.Label(world, content, "Best", "", default, SmallFont, UiKit.Muted);
        UiKit.Words(world, content, "Coins Label", TextIds.ResultCoinsLabel, default, PlayLayout.PanelTextFont, UiKit.Muted);
        var row = UiKit.Row(world, content, "Coins Row", new Vector2(CoinIconSize.X + CoinsWidth + 12f, CoinIconSize.Y + 10f), 12f);
        UiKit.Image(world, row.transform, "Coin Icon", default, CoinIconSize, UiKit.Gold, "coin");
        var coins = UiKit.Label(world, row.transform, "Coins", "0", default, ValueFont, UiKit.Gold, TextAlign.Left, CoinsWidth, bold: true);

        var doubleCoins = UiKit.WordsButton(world, content, "Double Coins", TextIds.ResultDoubleCoins, default, run, nameof(Drillmovement.showAdd), 1,
            PlayLayout.WideButton, PlayLayout.Advert, ButtonFont);
        var again = UiKit.WordsButton(world, content, "Drill Again", TextIds.ResultAgain, default, display, nameof(UI_vfx_from_to.blackin), 0, PlayLayout.WideButton);
        // The safe default for Enter: another run, not an advert.
        again.preferFocus = true;
        var menu = UiKit.WordsButton(world, content, "Menu", TextIds.ResultMenu, default, display, nameof(UI_vfx_from_to.blackin), 1,
            PlayLayout.NarrowButton, PlayLayout.Quiet);
        panel.SetActive(false);
        return new ResultWidgets(panel, depth, newBest.gameObject, best, coins, doubleCoins, again, menu);
    }
}
