using System.Numerics;
using Drillborne.Engine;
using L = Drillborne.Game.Scenes.PlayLayout;

namespace Drillborne.Game.Scenes;

/// <summary>
/// Builds the screen side of the play scene: the heads-up display along the top (pause control, depth,
/// coins, fuel bar, combo bar and label), the display object (tag Engine) with its continue offer,
/// result screen, coin flights and fades, and the pause, tutorial and countdown panels of the run
/// controller. Widgets draw in creation order, so the panels are made after the bar and the fades last.
///
/// The continue offer, the result screen and the fades do not lie under the display object either: the
/// mines' health bars are made under it during the run and must draw below them.
/// The fuel bar and the combo bar do not lie under the display object: its result step removes every
/// slider under it, and the next run in the scene needs both.
/// </summary>
public static class PlayHud
{
    public const string HowToPlay =
        "Hold the mouse to steer toward the pointer,\n" +
        "or steer with Left/Right or A/D.\n" +
        "Click or press Space when the drill bites ore.\n" +
        "Break ore quickly in a row for a combo.\n" +
        "Every tap and every metre costs fuel.\n" +
        "Dodge gas, bombs and lava. Esc pauses.";

    // Opaque: the ground and its blocks never show through the HUD strip.
    private static readonly Colour Bar = new(0.05f, 0.04f, 0.04f, 1f);
    private static readonly Colour Alarm = Colour.FromHex("#ff5a4a");
    private static readonly Colour ComboInk = Colour.FromHex("#ffc46b");
    private static readonly Colour Backing = new(0.05f, 0.04f, 0.04f, 0.78f);
    private static readonly Colour Fuel = Colour.FromHex("#f2a03d");
    private static readonly Colour Advert = Colour.FromHex("#3fae6a");
    private static readonly Colour Quiet = Colour.FromHex("#4a4d55");
    private static readonly Colour Dim = new(0f, 0f, 0f, 0.55f);

    public static UI_vfx_from_to Build(World world, PlayVehicleParts vehicle, GameObject camera, Transform templates)
    {
        var run = vehicle.Run;
        var combo = vehicle.Combo;

        // ---- the bar along the top -------------------------------------------------------
        var hud = world.Create("HUD").transform;
        UiKit.Image(world, hud, "Top Bar", L.TopBar, L.TopBarSize, Bar).roundness = 0f;
        // The caption is what a front-end without icons shows.
        var pauseButton = UiKit.Button(world, hud, "Pause", "II", L.PauseButton, run, nameof(Drillmovement.PauseGame), size: L.PauseButtonSize, colour: Quiet);
        pauseButton.sprite = "pause";
        // Escape is its key; Tab and the arrows are left to the panels and to steering.
        pauseButton.focusable = false;
        pauseButton.gameObject.AddComponent<PauseControl>();
        UiKit.Label(world, hud, "Depth Caption", "DEPTH", L.DepthCaption, L.CaptionFont, UiKit.Muted, TextAlign.Left, L.DepthTextWidth, bold: true);
        UiKit.Label(world, hud, "Coin Caption", "BANK", L.CoinCaption, L.CaptionFont, UiKit.Muted, TextAlign.Left, L.CoinTextWidth, bold: true);
        UiKit.Image(world, hud, "Depth Icon", L.DepthIcon, L.IconSize, UiKit.Ink, "depth");
        var meter = UiKit.Label(world, hud, "Depth", "0M", L.DepthText, L.TopFont, UiKit.Ink, TextAlign.Left, L.DepthTextWidth, bold: true);
        var coinIcon = UiKit.Image(world, hud, "Coin Icon", L.CoinIcon, L.IconSize, UiKit.Gold, "coin");
        var coins = UiKit.Label(world, hud, "Coins", "0", L.CoinText, L.TopFont, UiKit.Gold, TextAlign.Left, L.CoinTextWidth, bold: true);

        UiKit.Image(world, hud, "Fuel Icon", L.FuelIcon, L.IconSize, Fuel, "fuel");
        // Made before the bar so that it glows from behind it.
        var glow = UiKit.Image(world, hud, "Low Fuel Glow", L.FuelBar, L.FuelBarSize + new Vector2(L.FuelGlowMargin * 2f), Alarm);
        glow.roundness = 0.5f;
        glow.gameObject.SetActive(false);
        var fuelbar = UiKit.Slider(world, hud, "Fuel Bar", L.FuelBar, L.FuelBarSize, 0, 100, 100, Fuel);
        // The bar's fill colour comes from this image, which the combo meter tints; it draws nothing itself.
        var fill = UiKit.Image(world, fuelbar.transform, "Fuel Fill", L.FuelBar, L.FuelBarSize, Fuel);
        fill.gameObject.SetActive(false);
        fuelbar.fillImage = fill;
        var percent = UiKit.Label(world, hud, "Fuel Percent", "100", L.FuelPercent, L.FuelFont, UiKit.Ink, TextAlign.Center, L.FuelPercentWidth, bold: true);
        UiKit.Label(world, hud, "Percent Sign", "%", L.FuelPercent + new Vector2(48, 0), L.FuelFont * 0.7f, UiKit.Muted, width: 30);
        // Under 20 % the tank is nearly empty; the label sits over the bar's empty middle.
        var lowLabel = UiKit.Label(world, hud, "Low Fuel", "LOW FUEL", L.FuelBar, L.LowFuelFont, UiKit.Ink, width: L.LowFuelLabelSize.X, bold: true);
        lowLabel.size = L.LowFuelLabelSize;
        lowLabel.backdrop = Alarm.WithAlpha(0.85f);
        lowLabel.gameObject.SetActive(false);
        var warning = hud.gameObject.AddComponent<LowFuelWarning>();
        warning.glow = glow;
        warning.label = lowLabel;
        warning.percent = percent;
        warning.alarmColour = Alarm;
        warning.alarm = world.Create("Low Fuel Sound", hud).AddComponent<SoundSource>();
        warning.alarm.clip = "lowfuel";
        warning.alarm.clipLength = 0.5f;

        // The combo label and its timer bar sit on dark backings so they read over any ground and any block.
        var combobar = UiKit.Slider(world, hud, "Combo Bar", L.ComboBar, L.ComboBarSize, 0, 1, 1, ComboInk);
        combobar.backColor = Backing;
        combobar.gameObject.SetActive(false);
        var combotext = UiKit.Label(world, hud, "Combo", "", L.ComboText, L.ComboFont, ComboInk, bold: true);
        combotext.size = L.ComboTextSize;
        combotext.backdrop = Backing;
        combotext.gameObject.SetActive(false);

        combo.combobar = combobar;
        combo.combotext = combotext;
        combo.fuelimg = fill;
        combo.fuelcolor = new Gradient((0f, Fuel), (1f, Colour.FromHex("#ff4fd8")));

        // ---- the display ------------------------------------------------------------------
        var displayObject = world.Create("Display");
        displayObject.tag = Tags.Engine;
        var display = displayObject.AddComponent<UI_vfx_from_to>();
        var d = displayObject.transform;

        var origin = world.Create("Coin Flights", d);
        display.origin = origin;
        display.destination = coinIcon.gameObject;
        display.target = CoinTarget(world, camera, L.CoinIcon);
        display.convfx = CoinSpark(world, templates);
        display.clickedvfx = TapBurst(world, templates);
        display.getcoin = CoinSound(world, templates);
        display.easeType = Ease.InOutCubic;
        display.time = 0.6f;
        display.rate = 0.05f;
        display.cointext = coins;
        display.meter = meter;
        display.fuelbar = fuelbar;
        display.fuelt = percent;
        display.player = vehicle.Root;

        // The display's panels hang under their own root made after it: the mines' health bars are copied
        // under the display at run time, and widgets draw in hierarchy order, so the bars stay below them.
        var panels = world.Create("Display Panels").transform;

        // Continue offer.
        var offer = Popup(world, panels, "Continue Offer", L.SmallPanel);
        UiKit.Label(world, offer.transform, "Title", "OUT OF FUEL", L.PanelCentre + L.OfferTitle, L.PanelTitleFont, UiKit.Accent, bold: true);
        display.ttext = UiKit.Label(world, offer.transform, "Countdown", "5", L.PanelCentre + L.OfferCountdown, L.OfferCountdownFont, UiKit.Ink, bold: true);
        var adBtn = UiKit.Button(world, offer.transform, "Watch Advert", "WATCH AD · CONTINUE", L.PanelCentre + L.OfferButton, run, nameof(Drillmovement.showAdd), 0,
            L.WideButton, Advert);
        adBtn.fontSize = 28f;
        // Declining ends the offer at once, the same way as its countdown running out.
        UiKit.Button(world, offer.transform, "Decline", "NO THANKS", L.PanelCentre + L.OfferDecline, display, nameof(UI_vfx_from_to.declineoffer),
            size: L.NarrowButton, colour: Quiet);
        offer.SetActive(false);
        display.endav = offer;

        // Result screen.
        var result = Popup(world, panels, "Result Screen", L.LargePanel);
        var r = result.transform;
        UiKit.Label(world, r, "Title", "RUN OVER", L.PanelCentre + L.ResultTitle, L.PanelTitleFont, UiKit.Accent, bold: true);
        UiKit.Label(world, r, "Depth Label", "DEPTH REACHED", L.PanelCentre + L.ResultDepthLabel, L.PanelTextFont, UiKit.Muted);
        display.meter2 = UiKit.Label(world, r, "Depth", "0M", L.PanelCentre + L.ResultDepth, L.ResultValueFont, UiKit.Ink, bold: true);
        var newBest = UiKit.Label(world, r, "New Best", "NEW BEST!", L.PanelCentre + L.ResultNewBest, 26f, new Colour(0.1f, 0.07f, 0.02f), width: L.ResultNewBestSize.X, bold: true);
        newBest.size = L.ResultNewBestSize;
        newBest.backdrop = UiKit.Gold;
        newBest.gameObject.SetActive(false);
        display.newbest = newBest.gameObject;
        display.besttext = UiKit.Label(world, r, "Best", "", L.PanelCentre + L.ResultBest, 26f, UiKit.Muted);
        UiKit.Label(world, r, "Coins Label", "COINS THIS RUN", L.PanelCentre + L.ResultCoinsLabel, L.PanelTextFont, UiKit.Muted);
        UiKit.Image(world, r, "Coin Icon", L.PanelCentre + L.ResultCoinIcon, L.IconSize * 1.3f, UiKit.Gold, "coin");
        display.resultcoin = UiKit.Label(world, r, "Coins", "0", L.PanelCentre + L.ResultCoins, L.ResultValueFont, UiKit.Gold, TextAlign.Left, 200, bold: true);
        var adbtn2 = UiKit.Button(world, r, "Double Coins", "DOUBLE COINS · AD", L.PanelCentre + L.ResultDouble, run, nameof(Drillmovement.showAdd), 1, L.WideButton, Advert);
        adbtn2.fontSize = 28f;
        UiKit.Button(world, r, "Drill Again", "DRILL AGAIN", L.PanelCentre + L.ResultAgain, display, nameof(UI_vfx_from_to.blackin), 0, L.WideButton).preferFocus = true;
        UiKit.Button(world, r, "Menu", "MENU", L.PanelCentre + L.ResultMenu, display, nameof(UI_vfx_from_to.blackin), 1, L.NarrowButton, Quiet);
        result.SetActive(false);
        display.endui = result;

        // ---- the run controller's panels -----------------------------------------------------
        var pause = Popup(world, null, "Pause Panel", L.SmallPanel);
        UiKit.Label(world, pause.transform, "Title", "PAUSED", L.PanelCentre + L.PauseTitle, L.PanelTitleFont, UiKit.Accent, bold: true);
        UiKit.Button(world, pause.transform, "Resume", "RESUME", L.PanelCentre + L.PauseResume, run, nameof(Drillmovement.CallCoroutine), size: L.WideButton);
        UiKit.Button(world, pause.transform, "Menu", "MENU", L.PanelCentre + L.PauseMenu, run, nameof(Drillmovement.MainMenu), size: L.NarrowButton, colour: Quiet);
        pause.SetActive(false);

        var tutorial = Popup(world, null, "Tutorial Panel", L.LargePanel);
        UiKit.Label(world, tutorial.transform, "Title", "HOW TO DRILL", L.PanelCentre + L.TutorialTitle, L.PanelTitleFont, UiKit.Accent, bold: true);
        var lines = HowToPlay.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var at = L.PanelCentre + new Vector2(0, L.TutorialFirstLine - i * L.TutorialLineGap);
            UiKit.Label(world, tutorial.transform, "Line" + i, lines[i], at, L.PanelTextFont, UiKit.Ink, width: L.LargePanel.X - 60);
        }
        UiKit.Button(world, tutorial.transform, "Close", "LET'S DIG", L.PanelCentre + L.TutorialClose, run, nameof(Drillmovement.endTutorial), size: L.WideButton);
        tutorial.SetActive(false);

        var countdown = world.Create("CountDown Panel");
        UiKit.Image(world, countdown.transform, "Disc", L.CountDown, L.CountDownSize, Dim).roundness = 0.5f;
        var countdownText = UiKit.Label(world, countdown.transform, "Number", "3", L.CountDown, L.CountDownFont, UiKit.Ink, bold: true);
        countdown.SetActive(false);

        run.pausePanel = pause;
        run.tutorialPanel = tutorial;
        run.CountDownPanel = countdown;
        run.CountDowntext = countdownText;
        run.adBtn = adBtn.gameObject;
        run.adbtn2 = adbtn2.gameObject;
        // The continue offer is what the second life puts away.
        run.GameOverScreen = offer;
        run.advPanel = offer;

        // ---- fades, on top of everything (the last root, so they draw last) ---------------------
        var fades = world.Create("Fades").transform;
        display.black = new GameObject?[]
        {
            Fade(world, fades, "Fade Cover", 0f, 1f, blocks: true),
            Fade(world, fades, "Fade Reveal", 1f, 0f, blocks: false),
        };
        display.black[0]!.SetActive(false);

        return display;
    }

    /// <summary>A centred panel that opens with a short grow when first shown; it takes the presses it covers.</summary>
    private static GameObject Popup(World world, Transform? parent, string name, Vector2 size)
    {
        var go = world.Create(name, parent);
        go.transform.position = new Vector3(L.PanelCentre, 0);
        var panel = go.AddComponent<Panel>();
        panel.size = size;
        panel.color = UiKit.PanelColour;
        go.AddComponent<Animator>().SetBool("open", true);
        return go;
    }

    private static GameObject Fade(World world, Transform parent, string name, float from, float to, bool blocks)
    {
        var image = UiKit.Image(world, parent, name, L.ScreenCentre, L.FullScreen, Colour.Black.WithAlpha(from));
        image.roundness = 0f;
        image.raycastTarget = blocks;
        var fade = image.gameObject.AddComponent<ScreenFade>();
        fade.image = image;
        fade.from = from;
        fade.to = to;
        fade.seconds = L.FadeSeconds;
        return image.gameObject;
    }

    /// <summary>
    /// The world point the coin effects fly to: a child of the camera that stays under the coin counter,
    /// at a fixed distance in front of the lens.
    /// </summary>
    private static Transform CoinTarget(World world, GameObject camera, Vector2 screenPoint)
    {
        var cam = camera.GetComponent<Camera>()!;
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * Rotations.Deg2Rad);
        float aspect = L.ScreenWidth / L.ScreenHeight;
        float nx = screenPoint.X / L.ScreenWidth * 2f - 1f;
        float ny = screenPoint.Y / L.ScreenHeight * 2f - 1f;
        float dist = L.CoinTargetDistance;
        var target = world.Create("Coin Target", camera.transform);
        target.transform.localPosition = new Vector3(nx * tan * aspect * dist, ny * tan * dist, dist);
        return target.transform;
    }

    private static GameObject CoinSpark(World world, Transform templates)
    {
        var go = world.Create("Coin Spark", templates);
        UiKit.Shape(world, go.transform, "Glow", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), UiKit.Gold);
        var p = go.AddComponent<ParticleSystem>();
        p.looping = true;
        p.rateOverTime = 30f;
        p.startLifetimeMin = 0.15f;
        p.startLifetimeMax = 0.35f;
        p.startSpeedMin = 0.2f;
        p.startSpeedMax = 0.8f;
        p.startSize = 0.2f;
        p.spreadAngle = 180f;
        p.gravity = Vector3.Zero;
        p.startColor = UiKit.Gold;
        p.endColor = UiKit.Gold.WithAlpha(0f);
        return go;
    }

    private static GameObject TapBurst(World world, Transform templates)
    {
        var go = world.Create("Tap Burst", templates);
        var p = go.AddComponent<ParticleSystem>();
        p.duration = 0.15f;
        p.rateOverTime = 0f;
        p.burst = 10;
        p.startLifetimeMin = 0.2f;
        p.startLifetimeMax = 0.4f;
        p.startSpeedMin = 2f;
        p.startSpeedMax = 4f;
        p.spreadAngle = 180f;
        p.startColor = UiKit.Ink;
        p.endColor = UiKit.Ink.WithAlpha(0f);
        return go;
    }

    private static SoundSource CoinSound(World world, Transform templates)
    {
        var s = world.Create("Coin Sound", templates).AddComponent<SoundSource>();
        s.clip = "coin";
        s.playOnAwake = true;
        s.clipLength = 0.3f;
        return s;
    }
}
