using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>
/// The frame-rate overlay every scene carries: a hidden overlay with its <see cref="Framedisplay"/> and
/// label, drawn above everything else, and the key behaviour that brings it up.
/// </summary>
public static class FrameOverlayBuilder
{
    /// <summary>Above the fades: a developer's figure that nothing covers.</summary>
    public const int Order = 9000;
    private const float FontSize = 22f;

    public sealed record Widgets(GameObject Overlay, Framedisplay Display, Text Label, FrameOverlayKey Key);

    public static Widgets Build(World world)
    {
        var overlay = world.Create("Frame Rate Overlay");
        UiKit.Layer(overlay, Order);
        var label = world.Create("Frame Rate", overlay.transform).AddComponent<Text>();
        label.fontSize = FontSize;
        label.alignment = TextAlign.Left;
        label.color = UiKit.Ink;
        label.backdrop = new Colour(0f, 0f, 0f, 0.55f);
        var display = overlay.AddComponent<Framedisplay>();
        display.label = label;
        display.PlaceLabel();
        overlay.SetActive(false);

        var key = world.Create("Frame Rate Key").AddComponent<FrameOverlayKey>();
        key.overlay = overlay;
        key.display = display;
        return new Widgets(overlay, display, label, key);
    }
}
