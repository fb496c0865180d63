using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The continue offer's widgets.</summary>
public sealed record OfferWidgets(GameObject Panel, Text Countdown, Button Advert, Button Decline);

/// <summary>
/// The continue offer shown when the tank runs dry: a five-second countdown, the advert that gives a second
/// life, and a decline control that ends the offer at once.
/// </summary>
public static class ContinueOfferBuilder
{
    private static readonly Vector2 Size = new(560, 520);
    private const float Spacing = 14f;
    private const float CountdownFont = 120f;
    private const float ButtonFont = 28f;

    public static OfferWidgets Build(World world, Drillmovement run, UI_vfx_from_to display)
    {
        var (panel, content) = UiKit.Popup(world, "Continue Offer", PlayLayout.PanelCentre, Size, Spacing);
        UiKit.Words(world, content, "Title", TextIds.OfferTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);
        var countdown = UiKit.Label(world, content, "Countdown", "5", default, CountdownFont, UiKit.Ink, bold: true);
        RotateDrill.PulseOn(countdown);
        var advert = UiKit.WordsButton(world, content, "Watch Advert", TextIds.OfferWatchAd, default, run, nameof(Drillmovement.showAdd), 0,
            PlayLayout.WideButton, PlayLayout.Advert, ButtonFont);
        // Declining ends the offer at once, the same way as its countdown running out.
        var decline = UiKit.WordsButton(world, content, "Decline", TextIds.OfferDecline, default, display, nameof(UI_vfx_from_to.declineoffer),
            size: PlayLayout.NarrowButton, colour: PlayLayout.Quiet);
        panel.SetActive(false);
        return new OfferWidgets(panel, countdown, advert, decline);
    }
}
