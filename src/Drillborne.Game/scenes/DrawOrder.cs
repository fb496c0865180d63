namespace Drillborne.Game.Scenes;

/// <summary>
/// Where each group of widgets of the scenes sits in the draw order (higher draws later, on top, and takes
/// the press first). Panels shown by the scene's panel stack draw from <see cref="Panels"/> up.
/// </summary>
public static class DrawOrder
{
    /// <summary>Widgets that follow the world: the mines' health bars under the display.</summary>
    public const int WorldWidgets = 0;
    /// <summary>The combo label and bar under the strip: over the world widgets, under the panels.</summary>
    public const int Combo = 10;
    /// <summary>The bottom panel of the panel stack; each panel over it draws one higher.</summary>
    public const int Panels = 1000;
    /// <summary>
    /// The heads-up display strip: it lies clear of the centred panels and stays in reach over them, so
    /// the pause control still works while the continue offer is up.
    /// </summary>
    public const int Hud = 2000;
    /// <summary>Coin icons flying to the counter: above the strip they fly into.</summary>
    public const int CoinFlights = 2100;
    /// <summary>The fades cover everything.</summary>
    public const int Fades = 5000;
}
