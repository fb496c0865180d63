using System.Runtime.CompilerServices;
using System.Collections;

namespace Drillborne.Engine;

/// <summary>What a timed sequence yields to wait on. A yielded null waits one frame.</summary>
public abstract class Wait
{
    internal abstract bool IsOver(World world, SequenceState s);
    internal virtual void Begin(World world, SequenceState s) { }
}

/// <summary>The waits a timed sequence can yield.</summary>
public static class Waits
{
    /// <summary>Wait a number of game seconds (follows the time scale).</summary>
    public static Wait Seconds(float seconds) => new GameSecondsWait(seconds);

    /// <summary>Wait a number of real seconds (ignores the time scale).</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Wait until the next frame.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>Wait until an asynchronous task (a web request) has completed; the sequence resumes on the main loop.</summary>
    public static Wait ForTask(Task task) => new TaskWait(task);

    /// <summary>Wait until a condition holds, tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    private sealed class GameSecondsWait(float seconds) : Wait
    {
        internal override void Begin(World world, SequenceState s) => s.ResumeAt = world.Time.TimeD + seconds;
        internal override bool IsOver(World world, SequenceState s) => world.Time.FrameTimeD >= s.ResumeAt - GameTime.Tolerance;
    }

    private sealed class RealSecondsWait(float seconds) : Wait
    {
        internal override void Begin(World world, SequenceState s) => s.ResumeAt = world.Time.RealTimeD + seconds;
        internal override bool IsOver(World world, SequenceState s) => world.Time.RealTimeD >= s.ResumeAt - GameTime.Tolerance;
    }

    private sealed class FrameWait : Wait
    {
        internal override void Begin(World world, SequenceState s) => s.ResumeFrame = world.Time.frameCount;
        internal override bool IsOver(World world, SequenceState s) => world.Time.frameCount > s.ResumeFrame;
    }

    private sealed class TaskWait(Task task) : Wait
    {
        internal override bool IsOver(World world, SequenceState s) => task.IsCompleted;
    }

    private sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(World world, SequenceState s) => condition();
    }
}

/// <summary>Book-keeping of a running sequence's current wait.</summary>
public sealed class SequenceState
{
    internal double ResumeAt;
    internal long ResumeFrame;
}

/// <summary>A handle on a running timed sequence.</summary>
public sealed class Sequence
{
    private readonly SequenceRunner _runner;
    private bool _running = true;

    internal Sequence(SequenceRunner runner, Behaviour owner, IEnumerator routine)
    {
        _runner = runner;
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Routine { get; }
    internal Wait? Current;
    internal readonly SequenceState State = new();

    public bool IsRunning
    {
        get => _running;
        internal set
        {
            _running = value;
            // The runner lets go of ended sequences at the end of its next tick.
            if (!value) _runner.AnyEnded = true;
        }
    }

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs timed sequences. Each is advanced once per frame, after the behaviours' frame moment, in the order
/// in which the sequences were started; a sequence whose owner is destroyed or hidden stops.
/// </summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<Sequence> _running = new();

    internal SequenceRunner(World world) => _world = world;

    /// <summary>Set when a sequence ends (or is stopped) and cleared when the list lets go of the ended ones.</summary>
    internal bool AnyEnded;

    public int Count => _running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var seq = new Sequence(this, owner, routine);
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.IsRunning = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Tick()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            if (!OwnerAlive(s)) { s.IsRunning = false; continue; }
            if (s.Current is null ? _world.Time.frameCount > s.State.ResumeFrame : s.Current.IsOver(_world, s.State))
                Advance(s);
        }
        // With no sequence ended since the last tick, every one is still running: the list stays as it is.
        if (!AnyEnded) return;
        AnyEnded = false;
        _running.RemoveAll(static s => !s.IsRunning);
    }

    private static bool OwnerAlive(Sequence s) => !s.Owner.IsDestroyed && s.Owner.gameObject.activeInHierarchy;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            // An error ends this sequence only; the rest of the game goes on.
            _world.Log.Error($"{s.Owner.GetType().Name} on {s.Owner.gameObject.name}: sequence failed: {ex.Message}");
            s.IsRunning = false;
            return;
        }
        if (!more || !s.IsRunning) { s.IsRunning = false; return; }
        switch (s.Routine.Current)
        {
            case null:
                s.Current = null;
                s.State.ResumeFrame = _world.Time.frameCount;
                break;
            case Wait w:
                s.Current = w;
                w.Begin(_world, s.State);
                break;
            default:
                _world.Log.Error($"{s.Owner.GetType().Name}: a sequence yielded {s.Routine.Current.GetType().Name}, which is not a wait");
                s.IsRunning = false;
                break;
        }
    }
}
