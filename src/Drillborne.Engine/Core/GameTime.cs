namespace Drillborne.Engine;

/// <summary>
/// The clocks of one world. Game time follows the time scale; unscaled time does not; real time is the
/// host's clock since start (in the headless host it advances by the fixed frame time, so runs stay
/// deterministic). During a physics step <see cref="deltaTime"/> is the fixed step and <see cref="time"/>
/// the step's time; during a frame they are the frame's.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public float fixedDeltaTime = 0.02f;

    /// <summary>Game seconds to unscaled seconds.</summary>
    public float timeScale = 1f;

    public float deltaTime { get; internal set; }
    public float time => (float)TimeD;
    public float unscaledDeltaTime { get; internal set; }
    public float unscaledTime => (float)UnscaledTimeD;
    public float realtimeSinceStartup => (float)RealTimeD;

    /// <summary>Frames completed so far.</summary>
    public long frameCount { get; internal set; }

    /// <summary>Physics steps taken so far.</summary>
    public long physicsStepCount { get; internal set; }

    /// <summary>True while the world is inside a physics step.</summary>
    public bool inPhysicsStep { get; internal set; }

    /// <summary>
    /// Margin of every "has this much time passed" test. Frame times and wait lengths are floats, so a wait of
    /// 0.3 s over frames of 0.05 s sums to a hair under 0.3; without the margin it would end a frame late.
    /// </summary>
    internal const double Tolerance = 1e-5;

    internal double TimeD;
    internal double FrameTimeD;
    internal double FixedTimeD;
    internal double UnscaledTimeD;
    internal double RealTimeD;
}
