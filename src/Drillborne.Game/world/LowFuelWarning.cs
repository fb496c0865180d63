using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game;

/// <summary>
/// Warns when the tank runs low: below <see cref="threshold"/> of the capacity a glow behind the fuel bar
/// pulses, a "LOW FUEL" label shows and the percentage turns red; the alarm sounds once each time the
/// level crosses the threshold downward in a live run (a refill above it re-arms it). Sits on the HUD.
/// </summary>
public sealed class LowFuelWarning : Behaviour
{
    /// <summary>Fraction of the capacity under which the warning shows.</summary>
    public float threshold = 0.2f;
    /// <summary>Pulses per second.</summary>
    public float rate = 1.6f;
    /// <summary>Glow behind the fuel bar; its opacity pulses.</summary>
    public Image? glow;
    /// <summary>The warning's label.</summary>
    public Text? label;
    /// <summary>The fuel percentage, turned to <see cref="alarmColour"/> while low.</summary>
    public Text? percent;
    public Colour alarmColour = Colour.FromHex("#ff5a4a");
    /// <summary>The alarm; played once per downward crossing.</summary>
    public SoundSource? alarm;

    private bool _armed = true;
    private Colour _percentColour;
    private bool _colourKnown;
    private float _phase;

    /// <summary>True while the warning shows.</summary>
    public bool showing { get; private set; }

    /// <summary>Times the alarm has sounded in this scene.</summary>
    public int alarms { get; private set; }

    protected override void OnStart() => Show(false);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var run = World.Run();
        var vehicle = run?.vehicle;
        if (vehicle is null || vehicle.MaxFuel <= 0f) { Show(false); return; }

        float ratio = vehicle.fuel / vehicle.MaxFuel;
        bool low = ratio < threshold && vehicle.fuel > 0f;
        bool over = World.Display() is { booked: true };

        if (ratio >= threshold) _armed = true;
        else if (_armed && low && run!.game && !run.paused)
        {
            _armed = false;
            alarms++;
            alarm?.Play();
        }

        Show(low && !over);
        if (showing && glow is not null)
        {
            _phase += Time.unscaledDeltaTime * rate;
            float wave = 0.5f + 0.5f * MathF.Sin(_phase * MathF.Tau);
            glow.color = glow.color.WithAlpha(0.25f + 0.7f * wave);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Show(bool on)
    {
        if (percent is not null && !_colourKnown) { _percentColour = percent.color; _colourKnown = true; }
        if (on == showing && glow is not null && glow.gameObject.activeSelf == on) return;
        showing = on;
        if (!on) _phase = 0f;
        glow?.gameObject.SetActive(on);
        label?.gameObject.SetActive(on);
        if (percent is not null) percent.color = on ? alarmColour : _percentColour;
    }
}
