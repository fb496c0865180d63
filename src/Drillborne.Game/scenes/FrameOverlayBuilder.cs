using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>
/// The frame-rate overlay every scene carries: a hidden object with its <see cref="Framedisplay"/>, built
/// last so that its interface drawing comes over everything else, and the key behaviour that brings it up.
/// </summary>
public static class FrameOverlayBuilder
{
    public sealed record Widgets(GameObject Overlay, Framedisplay Display, FrameOverlayKey Key);

    public static Widgets Build(World world)
    {
        var overlay = world.Create("Frame Rate Overlay");
        var display = overlay.AddComponent<Framedisplay>();
        overlay.SetActive(false);

        var key = world.Create("Frame Rate Key").AddComponent<FrameOverlayKey>();
        key.overlay = overlay;
        key.display = display;
        return new Widgets(overlay, display, key);
    }
}
