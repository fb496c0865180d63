using System.Numerics;

namespace Drillborne.Game.Scenes;

/// <summary>
/// Every layout number of the play scene in one place, for the portrait logical screen of 720 × 1280
/// units (origin bottom-left; widget positions are centres). The heads-up display runs along the top,
/// the combo bar and its label sit under it, the panels are centred, and the camera keeps the vehicle
/// near the bottom of the screen so that the ground ahead fills the view.
/// </summary>
public static class PlayLayout
{
    public const float ScreenWidth = 720f;
    public const float ScreenHeight = 1280f;
    public static readonly Vector2 ScreenCentre = new(ScreenWidth / 2f, ScreenHeight / 2f);
    public static readonly Vector2 FullScreen = new(ScreenWidth, ScreenHeight);

    // ---- camera ----------------------------------------------------------------------------
    /// <summary>Height of the camera above the strip and its lead along the path (the follower keeps both).</summary>
    public const float CameraHeight = 32f;
    public const float CameraLead = 7f;
    /// <summary>Vertical field of view; wide enough to show the mines' ±8 m across the strip (about ±9.2 m at 54°).</summary>
    public const float FieldOfView = 54f;
    /// <summary>How far in front of the camera the coin effects fly to.</summary>
    public const float CoinTargetDistance = 20f;

    // ---- top bar ---------------------------------------------------------------------------
    /// <summary>The bar's backing covers the fuel row too, so the ground does not scroll under the fuel gauge.</summary>
    public static readonly Vector2 TopBar = new(360, 1186);
    public static readonly Vector2 TopBarSize = new(720, 188);
    public static readonly Vector2 PauseButton = new(64, 1222);
    public static readonly Vector2 PauseButtonSize = new(88, 88);
    public static readonly Vector2 DepthIcon = new(156, 1212);
    public static readonly Vector2 DepthText = new(262, 1212);
    public const float DepthTextWidth = 170f;
    public static readonly Vector2 CoinIcon = new(494, 1212);
    public static readonly Vector2 CoinText = new(606, 1212);
    /// <summary>Small captions over the two counters, so the bank total is not taken for the run's coins.</summary>
    public static readonly Vector2 DepthCaption = new(262, 1259);
    public static readonly Vector2 CoinCaption = new(606, 1259);
    public const float CaptionFont = 20f;
    public const float CoinTextWidth = 180f;
    public static readonly Vector2 IconSize = new(46, 46);
    public const float TopFont = 42f;

    // ---- fuel row --------------------------------------------------------------------------
    public static readonly Vector2 FuelIcon = new(52, 1128);
    public static readonly Vector2 FuelBar = new(348, 1128);
    public static readonly Vector2 FuelBarSize = new(500, 30);
    public static readonly Vector2 FuelPercent = new(650, 1128);
    public const float FuelPercentWidth = 110f;
    public const float FuelFont = 30f;
    /// <summary>The low-fuel glow is this much larger than the bar on every side.</summary>
    public const float FuelGlowMargin = 9f;
    public const float LowFuelFont = 22f;
    public static readonly Vector2 LowFuelLabelSize = new(150, 30);

    // ---- combo -----------------------------------------------------------------------------
    public static readonly Vector2 ComboBar = new(360, 1070);
    public static readonly Vector2 ComboBarSize = new(420, 16);
    public static readonly Vector2 ComboText = new(360, 1026);
    /// <summary>The combo label sits on a dark pill of this size, so it reads on every ground tint.</summary>
    public static readonly Vector2 ComboTextSize = new(330, 62);
    public const float ComboFont = 44f;
    /// <summary>World anchor of the combo effects, above the vehicle.</summary>
    public static readonly Vector3 ComboAnchor = new(0, 3f, 0);

    // ---- panels ----------------------------------------------------------------------------
    public static readonly Vector2 PanelCentre = new(360, 660);
    public static readonly Vector2 SmallPanel = new(560, 520);
    public static readonly Vector2 LargePanel = new(620, 760);
    public static readonly Vector2 WideButton = new(400, 96);
    public static readonly Vector2 NarrowButton = new(260, 84);
    public const float PanelTitleFont = 56f;
    public const float PanelTextFont = 30f;

    // Tutorial panel (offsets from the panel centre).
    public static readonly Vector2 TutorialTitle = new(0, 300);
    public const float TutorialFirstLine = 200f;
    public const float TutorialLineGap = 64f;
    public static readonly Vector2 TutorialClose = new(0, -290);

    // Pause panel.
    public static readonly Vector2 PauseTitle = new(0, 170);
    public static readonly Vector2 PauseResume = new(0, 30);
    public static readonly Vector2 PauseMenu = new(0, -110);

    // Continue offer.
    public static readonly Vector2 OfferTitle = new(0, 185);
    public static readonly Vector2 OfferCountdown = new(0, 75);
    public const float OfferCountdownFont = 120f;
    public static readonly Vector2 OfferButton = new(0, -70);
    public static readonly Vector2 OfferDecline = new(0, -180);

    // Result screen.
    public static readonly Vector2 ResultTitle = new(0, 300);
    public static readonly Vector2 ResultDepthLabel = new(0, 225);
    public static readonly Vector2 ResultDepth = new(0, 170);
    public static readonly Vector2 ResultNewBest = new(200, 170);
    public static readonly Vector2 ResultNewBestSize = new(170, 44);
    public static readonly Vector2 ResultBest = new(0, 116);
    public static readonly Vector2 ResultCoinsLabel = new(0, 55);
    public static readonly Vector2 ResultCoinIcon = new(-95, -5);
    public static readonly Vector2 ResultCoins = new(40, -5);
    public const float ResultValueFont = 60f;
    public static readonly Vector2 ResultDouble = new(0, -110);
    public static readonly Vector2 ResultAgain = new(0, -215);
    public static readonly Vector2 ResultMenu = new(0, -315);

    // Countdown.
    public static readonly Vector2 CountDown = new(360, 700);
    public static readonly Vector2 CountDownSize = new(240, 240);
    public const float CountDownFont = 150f;

    /// <summary>Seconds the fade objects take.</summary>
    public const float FadeSeconds = 0.8f;
}
