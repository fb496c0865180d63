using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A frame-rate display: counts frames against the real clock and recomputes the rate once the refresh
/// interval has passed; while <see cref="shown"/>, its interface drawing is a label in a 100 × 100 box at a
/// sixteenth of the screen's width from the left along the top, reading the rate.
/// </summary>
public sealed class Framedisplay : Behaviour, IImmediateGui
{
    public const int TargetFrameRate = 100;
    public const float BoxSize = 100f;

    /// <summary>Whether the label is drawn; the counting goes on either way.</summary>
    public bool shown = true;

    // State.
    public float lastRefresh;
    public float refreshInterval = 0.01f;
    public int frames;
    public float rate;

    protected override void OnCreate() => World.Screen.targetFrameRate = TargetFrameRate;

    protected override void OnStart() => lastRefresh = Time.realtimeSinceStartup;

    protected override void OnFrame() => Count(Time.realtimeSinceStartup);

    /// <summary>One frame seen at real time <paramref name="now"/>.</summary>
    public void Count(float now)
    {
        frames++;
        float elapsed = now - lastRefresh;
        if (elapsed < refreshInterval) return;
        rate = frames / elapsed;
        frames = 0;
        lastRefresh = now;
    }

    /// <summary>The rate in its shortest decimal form.</summary>
    public string RateText => rate.ToString(CultureInfo.InvariantCulture);

    public void OnGui(ImmediateGui gui)
    {
        if (!shown) return;
        gui.Label(World.Screen.width / 16, 0f, BoxSize, BoxSize, LangFormat.Format(World, TextIds.OverlayFps, RateText));
    }
}
