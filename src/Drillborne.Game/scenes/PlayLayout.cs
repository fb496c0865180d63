using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>
/// The layout numbers the play scene's screens share, for the portrait logical screen of 720 × 1280 units
/// (origin bottom-left; widget positions are centres): the camera, the panels' place, buttons and fonts.
/// Each screen's own numbers sit beside its builder.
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
    /// <summary>Where on the screen the coin effects fly to: the HUD's coin counter.</summary>
    public static readonly Vector2 CoinCounter = new(494, 1212);
    /// <summary>World anchor of the combo effects, above the vehicle.</summary>
    public static readonly Vector3 ComboAnchor = new(0, 3f, 0);

    // ---- panels ----------------------------------------------------------------------------
    public static readonly Vector2 PanelCentre = new(360, 660);
    public static readonly Vector2 WideButton = new(400, 96);
    public static readonly Vector2 NarrowButton = new(260, 84);
    public const float PanelTitleFont = 56f;
    public const float PanelTextFont = 30f;
    public static readonly Colour Advert = Colour.FromHex("#3fae6a");
    public static readonly Colour Quiet = Colour.FromHex("#4a4d55");

    /// <summary>Seconds the fade objects take.</summary>
    public const float FadeSeconds = 0.8f;
}
