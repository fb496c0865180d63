using System.Globalization;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A frame-rate display: counts frames against the real clock and recomputes the rate once the refresh
/// interval has passed; its label, in a 100 × 100 box at a sixteenth of the screen's width from the left
/// edge of the top, reads the rate while <see cref="shown"/>.
/// </summary>
public sealed class Framedisplay : Behaviour
{
    public const int TargetFrameRate = 100;
    public const float BoxSize = 100f;

    /// <summary>The label the rate is written into; placed by <see cref="PlaceLabel"/>.</summary>
    public Text? label;
    /// <summary>Whether the label shows; the counting goes on either way.</summary>
    public bool shown = true;

    // State.
    public float lastRefresh;
    public float refreshInterval = 0.01f;
    public int frames;
    public float rate;

    protected override void OnCreate() => World.Screen.targetFrameRate = TargetFrameRate;

    protected override void OnStart() => lastRefresh = Time.realtimeSinceStartup;

    protected override void OnFrame()
    {
        Count(Time.realtimeSinceStartup);
        if (label is null) return;
        label.enabled = shown;
        if (!shown) return;
        PlaceLabel();
        label.text = LangFormat.Format(World, TextIds.OverlayFps, RateText);
    }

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

    /// <summary>Keeps the label in its box at (width / 16, top), whatever the screen's size.</summary>
    public void PlaceLabel()
    {
        if (label is null) return;
        var screen = World.Screen;
        label.size = new Vector2(BoxSize, BoxSize);
        label.transform.position = new Vector3(screen.width / 16 + BoxSize / 2f, screen.height - BoxSize / 2f, 0f);
    }
}
