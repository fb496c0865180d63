using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The widgets of the heads-up display that the run's behaviours need.</summary>
public sealed record HudWidgets(
    GameObject Root,
    Button Pause,
    Text Depth,
    Image CoinIcon,
    Text Coins,
    Slider FuelBar,
    Image FuelFill,
    Text Percent,
    Slider ComboBar,
    Text ComboText,
    LowFuelWarning Warning);

/// <summary>
/// The heads-up display along the top of the play screen: pause control, depth and bank counters with their
/// captions, the fuel bar with its percentage and low-fuel warning, and the combo bar and label just under
/// the strip. The whole group is anchored to the top edge, so it stays there on any screen height. The fuel
/// and combo bars lie here, not under the display object, whose result step removes every slider under it.
/// </summary>
public static class HudBuilder
{
    // Layout, for the 720-unit-wide screen; y counts down from the top edge (the group's anchor).
    private static readonly Vector2 TopBar = new(0, -94);
    private static readonly Vector2 TopBarSize = new(720, 188);
    private static readonly Vector2 PauseButton = new(-296, -58);
    private static readonly Vector2 PauseButtonSize = new(88, 88);
    private static readonly Vector2 DepthIcon = new(-204, -68);
    private static readonly Vector2 DepthText = new(-98, -68);
    private const float DepthTextWidth = 170f;
    private static readonly Vector2 CoinIcon = new(134, -68);
    private static readonly Vector2 CoinText = new(246, -68);
    private const float CoinTextWidth = 180f;
    private static readonly Vector2 DepthCaption = new(-98, -21);
    private static readonly Vector2 CoinCaption = new(246, -21);
    private const float CaptionFont = 20f;
    private static readonly Vector2 IconSize = new(46, 46);
    private const float TopFont = 42f;

    private static readonly Vector2 FuelIcon = new(-308, -152);
    private static readonly Vector2 FuelBar = new(-12, -152);
    private static readonly Vector2 FuelBarSize = new(500, 30);
    private static readonly Vector2 FuelPercent = new(290, -152);
    private const float FuelPercentWidth = 110f;
    private const float FuelFont = 30f;
    private const float FuelGlowMargin = 9f;
    private const float LowFuelFont = 22f;
    private static readonly Vector2 LowFuelLabelSize = new(150, 30);

    private static readonly Vector2 ComboBar = new(0, -210);
    private static readonly Vector2 ComboBarSize = new(420, 16);
    private static readonly Vector2 ComboText = new(0, -254);
    private static readonly Vector2 ComboTextSize = new(330, 62);
    private const float ComboFont = 44f;

    // Opaque: the ground and its blocks never show through the strip.
    private static readonly Colour Bar = new(0.05f, 0.04f, 0.04f, 1f);
    private static readonly Colour Fuel = Colour.FromHex("#f2a03d");
    private static readonly Colour Alarm = Colour.FromHex("#ff5a4a");
    private static readonly Colour ComboInk = Colour.FromHex("#ffc46b");
    private static readonly Colour Backing = new(0.05f, 0.04f, 0.04f, 0.78f);
    private static readonly Colour Quiet = PlayLayout.Quiet;

    public static HudWidgets Build(World world, Drillmovement run)
    {
        var root = world.Create("HUD");
        // The group is made for the top of a 720 × 1280 screen; its anchor keeps it at the top edge.
        root.transform.position = new Vector3(PlayLayout.ScreenWidth / 2f, PlayLayout.ScreenHeight, 0f);
        root.AddComponent<ScreenAnchor>().anchor = AnchorPoint.Top;
        UiKit.Layer(root, DrawOrder.Hud);
        var hud = root.transform;
        Vector2 At(Vector2 fromTop) => new Vector2(PlayLayout.ScreenWidth / 2f, PlayLayout.ScreenHeight) + fromTop;

        UiKit.Image(world, hud, "Top Bar", At(TopBar), TopBarSize, Bar).roundness = 0f;
        // The caption is what a front-end without icons shows.
        var pause = UiKit.Button(world, hud, "Pause", "II", At(PauseButton), run, nameof(Drillmovement.PauseGame), size: PauseButtonSize, colour: Quiet);
        pause.sprite = "pause";
        // Escape is its key; Tab and the arrows are left to the panels and to steering.
        pause.focusable = false;
        pause.gameObject.AddComponent<PauseControl>();

        UiKit.Words(world, hud, "Depth Caption", TextIds.HudDepth, At(DepthCaption), CaptionFont, UiKit.Muted, TextAlign.Left, DepthTextWidth, bold: true);
        UiKit.Words(world, hud, "Coin Caption", TextIds.HudBank, At(CoinCaption), CaptionFont, UiKit.Muted, TextAlign.Left, CoinTextWidth, bold: true);
        UiKit.Image(world, hud, "Depth Icon", At(DepthIcon), IconSize, UiKit.Ink, "depth");
        var depth = UiKit.Label(world, hud, "Depth", "0M", At(DepthText), TopFont, UiKit.Ink, TextAlign.Left, DepthTextWidth, bold: true);
        var coinIcon = UiKit.Image(world, hud, "Coin Icon", At(CoinIcon), IconSize, UiKit.Gold, "coin");
        var coins = UiKit.Label(world, hud, "Coins", "0", At(CoinText), TopFont, UiKit.Gold, TextAlign.Left, CoinTextWidth, bold: true);

        UiKit.Image(world, hud, "Fuel Icon", At(FuelIcon), IconSize, Fuel, "fuel");
        // Made before the bar so that it glows from behind it.
        var glow = UiKit.Image(world, hud, "Low Fuel Glow", At(FuelBar), FuelBarSize + new Vector2(FuelGlowMargin * 2f), Alarm);
        glow.roundness = 0.5f;
        glow.gameObject.SetActive(false);
        var fuelbar = UiKit.Slider(world, hud, "Fuel Bar", At(FuelBar), FuelBarSize, 0, 100, 100, Fuel);
        // The bar's fill colour comes from this image, which the combo meter tints; it draws nothing itself.
        var fill = UiKit.Image(world, fuelbar.transform, "Fuel Fill", At(FuelBar), FuelBarSize, Fuel);
        fill.gameObject.SetActive(false);
        fuelbar.fillImage = fill;
        var percent = UiKit.Label(world, hud, "Fuel Percent", "100", At(FuelPercent), FuelFont, UiKit.Ink, TextAlign.Center, FuelPercentWidth, bold: true);
        UiKit.Words(world, hud, "Percent Sign", TextIds.HudPercent, At(FuelPercent) + new Vector2(48, 0), FuelFont * 0.7f, UiKit.Muted, width: 30);

        // Under 20 % the tank is nearly empty; the label sits over the bar's empty middle.
        var lowLabel = UiKit.Words(world, hud, "Low Fuel", TextIds.HudLowFuel, At(FuelBar), LowFuelFont, UiKit.Ink, width: LowFuelLabelSize.X, bold: true);
        lowLabel.size = LowFuelLabelSize;
        lowLabel.backdrop = Alarm.WithAlpha(0.85f);
        lowLabel.gameObject.SetActive(false);
        var warning = root.AddComponent<LowFuelWarning>();
        warning.glow = glow;
        warning.label = lowLabel;
        warning.percent = percent;
        warning.alarmColour = Alarm;
        warning.alarm = world.Create("Low Fuel Sound", hud).AddComponent<SoundSource>();
        warning.alarm.clip = "lowfuel";
        warning.alarm.clipLength = 0.5f;

        // The combo label and its timer bar sit on dark backings so they read over any ground and any block.
        var combobar = UiKit.Slider(world, hud, "Combo Bar", At(ComboBar), ComboBarSize, 0, 1, 1, ComboInk);
        combobar.backColor = Backing;
        combobar.gameObject.SetActive(false);
        var combotext = UiKit.Label(world, hud, "Combo", "", At(ComboText), ComboFont, ComboInk, bold: true);
        combotext.size = ComboTextSize;
        combotext.backdrop = Backing;
        combotext.gameObject.SetActive(false);
        UiKit.Layer(combobar.gameObject, DrawOrder.Combo);
        UiKit.Layer(combotext.gameObject, DrawOrder.Combo);

        return new HudWidgets(root, pause, depth, coinIcon, coins, fuelbar, fill, percent, combobar, combotext, warning);
    }
}
