using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game;

/// <summary>
/// Keeps the vehicle's running sounds (the engine hum, the rocket) to the run: they fade out within a
/// fraction of a second when the run stops — paused, counting down, out of fuel, on the result screen —
/// and back in when it goes on. Sits on the vehicle next to the run controller and the combo meter.
/// </summary>
public sealed class RunSounds : Behaviour
{
    /// <summary>Seconds a fade takes.</summary>
    public float fade = 0.25f;
    /// <summary>Level of the sounds while the run is live.</summary>
    public float level = 1f;

    private float _gain = 1f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var run = GetComponent<Drillmovement>();
        var combo = GetComponent<Combo>();
        if (run is null || combo is null) return;

        bool live = run.game && !run.paused;
        float goal = live ? 1f : 0f;
        float step = fade <= 0f ? 1f : Time.unscaledDeltaTime / fade;
        _gain = goal > _gain ? MathF.Min(goal, _gain + step) : MathF.Max(goal, _gain - step);

        if (combo.bgm is not null) combo.bgm.volume = level * _gain;
        if (combo.rocket is not null) combo.rocket.volume = level * _gain;
    }
}
