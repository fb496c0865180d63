using System.Numerics;
using Drillborne.Engine;
using L = Drillborne.Game.Scenes.PlayLayout;

namespace Drillborne.Game.Scenes;

/// <summary>
/// The screen side of the play scene: the heads-up display, the display object (tag Engine) with its coin
/// flights and fades, and the run's panels (continue offer, result, pause, tutorial, countdown), each made by
/// its own builder. The panels go on the scene's panel stack as the run shows them, which gives them their
/// draw order, the keyboard focus and the back key; the HUD and the fades have fixed places in
/// <see cref="DrawOrder"/>, so nothing depends on the order of creation.
///
/// The fuel bar and the combo bar do not lie under the display object: its result step removes every slider
/// under it, and the next run in the scene needs both. The mines' health bars are made under it at run time.
/// </summary>
public static class PlayHud
{
    public static UI_vfx_from_to Build(World world, PlayVehicleParts vehicle, GameObject camera, Transform templates)
    {
        var run = vehicle.Run;
        var combo = vehicle.Combo;

        var hud = HudBuilder.Build(world, run);
        combo.combobar = hud.ComboBar;
        combo.combotext = hud.ComboText;
        combo.fuelimg = hud.FuelFill;
        combo.fuelcolor = new Gradient((0f, Colour.FromHex("#f2a03d")), (1f, Colour.FromHex("#ff4fd8")));

        // ---- the display ------------------------------------------------------------------
        var displayObject = world.Create("Display");
        displayObject.tag = Tags.Engine;
        UiKit.Layer(displayObject, DrawOrder.WorldWidgets);
        var display = displayObject.AddComponent<UI_vfx_from_to>();
        var d = displayObject.transform;

        var origin = world.Create("Coin Flights", d);
        UiKit.Layer(origin, DrawOrder.CoinFlights);
        display.origin = origin;
        display.destination = hud.CoinIcon.gameObject;
        display.target = CoinTarget(world, camera, L.CoinCounter);
        display.convfx = CoinSpark(world, templates);
        display.clickedvfx = TapBurst(world, templates);
        display.getcoin = CoinSound(world, templates);
        display.easeType = Ease.InOutCubic;
        display.time = 0.6f;
        display.rate = 0.05f;
        display.cointext = hud.Coins;
        display.meter = hud.Depth;
        display.fuelbar = hud.FuelBar;
        display.fuelt = hud.Percent;
        display.player = vehicle.Root;

        // ---- the panels ---------------------------------------------------------------------
        var offer = ContinueOfferBuilder.Build(world, run, display);
        display.ttext = offer.Countdown;
        display.endav = offer.Panel;

        var result = ResultScreenBuilder.Build(world, run, display);
        display.meter2 = result.Depth;
        display.newbest = result.NewBest;
        display.besttext = result.Best;
        display.resultcoin = result.Coins;
        display.endui = result.Panel;

        // The settings: the quit panel the back key brings in a live run (the run's pause menu) and the sound panel.
        var settings = world.Create("Settings").AddComponent<SoundSettings>();
        settings.dril = run;
        SettingsPanelBuilder.Music(world, "music_run", SettingsPanelBuilder.GameMusicGroup);

        var pause = PausePanelBuilder.Build(world, run, settings);
        var tutorial = TutorialPanelBuilder.Build(world, run);
        var countdown = CountdownBuilder.Build(world);

        run.pausePanel = pause.Panel;
        run.tutorialPanel = tutorial.Panel;
        run.CountDownPanel = countdown.Panel;
        run.CountDowntext = countdown.Number;
        run.adBtn = offer.Advert.gameObject;
        run.adbtn2 = result.DoubleCoins.gameObject;
        // The continue offer is what the second life puts away.
        run.GameOverScreen = offer.Panel;
        run.advPanel = offer.Panel;

        // The run shows and hides its panels itself; the stack follows and owns the back key.
        var back = vehicle.Root.GetComponent<EscapePause>()!;
        back.settings = settings;
        var stackObject = world.Create("Panels");
        var stack = stackObject.AddComponent<PanelStack>();
        stack.baseOrder = DrawOrder.Panels;
        stack.onBackAtRoot = back.AtRoot;
        var watch = stackObject.AddComponent<PanelWatch>();
        watch.Track(offer.Panel, onBack: back.OverOffer);
        watch.Track(result.Panel, onBack: EscapePause.Stay);
        watch.Track(tutorial.Panel, onBack: EscapePause.Stay);
        watch.Track(pause.Panel, onBack: back.FromPausePanel);
        watch.Track(countdown.Panel, onBack: EscapePause.Stay);
        // The tutorials live in the menu scene; their reset is offered there.
        SettingsPanelBuilder.Equip(world, settings, watch, playScene: true);
        vehicle.Root.AddComponent<PauseKey>().stack = stack;

        // ---- fades, over everything ------------------------------------------------------------
        var fades = UiKit.Layer(world.Create("Fades"), DrawOrder.Fades).transform;
        display.black = new GameObject?[]
        {
            Fade(world, fades, "Fade Cover", 0f, 1f, blocks: true),
            Fade(world, fades, "Fade Reveal", 1f, 0f, blocks: false),
        };
        display.black[0]!.SetActive(false);

        return display;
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
