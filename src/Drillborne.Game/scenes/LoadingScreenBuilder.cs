using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The loading screen's widgets: the screen, its bar, the tips (one shown at a time) and the cover.</summary>
public sealed record LoadingWidgets(GameObject Screen, Slider Bar, Text[] Tips, GameObject Cover);

/// <summary>
/// The loading screen between the menu and a run: a full-screen panel with the heading, a progress bar and
/// one tip at a time under a "tip" heading, and the black cover that falls just before the play scene loads.
/// All of it starts hidden; the menu manager shows it.
/// </summary>
public static class LoadingScreenBuilder
{
    private static readonly Vector2 ScreenSize = new(PlayLayout.ScreenWidth * 3f, PlayLayout.ScreenHeight * 3f);
    private static readonly Vector2 ColumnSize = new(640, 520);
    private const float HeadingFont = 56f;
    private static readonly Vector2 BarSize = new(560, 34);
    private const float TipHeaderFont = 26f;
    private const float TipFont = 30f;
    private static readonly Vector2 TipSize = new(600, 150);
    private static readonly Colour Backdrop = Colour.FromHex("#15100c");
    private static readonly Colour TipBackdrop = new(1f, 1f, 1f, 0.06f);

    public static LoadingWidgets Build(World world)
    {
        var centre = new Vector2(PlayLayout.ScreenWidth / 2f, PlayLayout.ScreenHeight / 2f);
        var screen = UiKit.Panel(world, UiKit.Canvas(world, "Loading").transform, "Loading Screen", centre, ScreenSize, Backdrop);
        var column = UiKit.Column(world, screen.transform, "Content", centre, ColumnSize, 28f);
        UiKit.Words(world, column.transform, "Heading", TextIds.MenuLoading, default, HeadingFont, UiKit.Accent, bold: true);
        var bar = UiKit.Slider(world, column.transform, "Progress", default, BarSize, 0f, 1f, 0f, UiKit.Accent);
        UiKit.Words(world, column.transform, "Tip Header", TextIds.MenuTipHeader, default, TipHeaderFont, UiKit.Muted, bold: true);

        // The tips share one place: a holder in the column, each tip a hidden label on it.
        var holder = UiKit.Panel(world, column.transform, "Tips", default, TipSize, TipBackdrop);
        var tips = new Text[TextIds.MenuTips.Count];
        for (int i = 0; i < tips.Length; i++)
        {
            tips[i] = UiKit.Words(world, holder.transform, "Tip " + (i + 1), TextIds.MenuTips[i], default, TipFont, UiKit.Ink, width: TipSize.X - 30f);
            tips[i].transform.localPosition = Vector3.Zero;
            tips[i].size = TipSize - new Vector2(30f, 20f);
            tips[i].gameObject.SetActive(false);
        }

        var cover = UiKit.Layer(UiKit.Panel(world, UiKit.Canvas(world, "Cover").transform, "Cover", centre, ScreenSize, Colour.FromHex("#000000")), DrawOrder.Fades);
        cover.gameObject.SetActive(false);
        screen.gameObject.SetActive(false);
        return new LoadingWidgets(screen.gameObject, bar, tips, cover.gameObject);
    }
}
