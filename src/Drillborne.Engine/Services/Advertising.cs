namespace Drillborne.Engine;

/// <summary>How a rewarded advert ended. The numbers are what the game logs and stores.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// Rewarded adverts. Results are delivered through the world's main-loop queue, never from another thread
/// and never from inside <see cref="Show"/>.
/// </summary>
public interface IAdvertisingService
{
    void Attach(MainLoopQueue mainLoop);
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placement);
    void Show(string placement, Action<ShowResult> onResult);

    /// <summary>True while an advert covers the game; the host holds the game's clock meanwhile.</summary>
    bool IsShowing { get; }

    /// <summary>Advances a showing advert by real seconds (called by the host every frame).</summary>
    void Tick(float realSeconds);
}

/// <summary>How the simulated advertising service behaves; a deployment setting.</summary>
public enum AdvertMode
{
    /// <summary>Adverts are ready and play a sponsored break that can be skipped.</summary>
    Ready,
    /// <summary>No advert is ever ready.</summary>
    NeverReady,
    /// <summary>Adverts are ready but every show fails.</summary>
    Fail,
}

/// <summary>
/// The desktop's stand-in for an advert network: a sponsored break of <see cref="BreakSeconds"/> real
/// seconds, drawn by the front-end with a countdown, that the player may skip after
/// <see cref="SkipAfterSeconds"/>. Finishing the break is a finished result; skipping is a skipped result.
/// </summary>
public sealed class SimulatedAdvertising : IAdvertisingService
{
    private MainLoopQueue? _mainLoop;
    private Action<ShowResult>? _pending;
    // Real seconds the current break has shown, summed in double so that a break of whole frames ends on its last frame.
    private double _shownFor;

    public SimulatedAdvertising(AdvertMode mode = AdvertMode.Ready, float breakSeconds = 5f, float skipAfterSeconds = 2f)
    {
        Mode = mode;
        BreakSeconds = breakSeconds;
        SkipAfterSeconds = skipAfterSeconds;
    }

    public AdvertMode Mode { get; set; }
    public float BreakSeconds { get; set; }
    public float SkipAfterSeconds { get; set; }
    public bool Initialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public bool IsShowing => _pending is not null;
    public float Remaining { get; private set; }
    public float Elapsed => BreakSeconds - Remaining;
    public bool CanSkip => IsShowing && _shownFor >= SkipAfterSeconds - GameTime.Tolerance;
    public string Placement { get; private set; } = "";

    public void Attach(MainLoopQueue mainLoop) => _mainLoop = mainLoop;

    public void Initialize(string gameId, bool testMode)
    {
        Initialized = true;
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string placement) => Mode != AdvertMode.NeverReady && !IsShowing;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        if (IsShowing) { Deliver(onResult, ShowResult.Failed); return; }
        if (Mode == AdvertMode.Fail || Mode == AdvertMode.NeverReady) { Deliver(onResult, ShowResult.Failed); return; }
        Placement = placement;
        Remaining = BreakSeconds;
        _shownFor = 0;
        _pending = onResult;
    }

    /// <summary>The player's skip control; ignored until skipping is allowed.</summary>
    public void Skip()
    {
        if (!CanSkip) return;
        End(ShowResult.Skipped);
    }

    public void Tick(float realSeconds)
    {
        if (!IsShowing) return;
        _shownFor += realSeconds;
        Remaining = (float)Math.Max(0, BreakSeconds - _shownFor);
        if (_shownFor >= BreakSeconds - GameTime.Tolerance) { Remaining = 0f; End(ShowResult.Finished); }
    }

    private void End(ShowResult r)
    {
        var cb = _pending!;
        _pending = null;
        Deliver(cb, r);
    }

    private void Deliver(Action<ShowResult> cb, ShowResult r)
    {
        if (_mainLoop is null) { cb(r); return; }
        _mainLoop.Post(() => cb(r));
    }
}
