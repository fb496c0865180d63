using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>A running move of a transform; stop it to leave the object where it is.</summary>
public sealed class Tween
{
    internal Transform Target = null!;
    internal Vector3 From;
    internal Vector3[] Path = Array.Empty<Vector3>();
    internal float[] Lengths = Array.Empty<float>();
    // The lengths summed in order, once.
    internal float Total;
    internal float Duration;
    internal double Elapsed;
    internal Ease Ease;
    internal bool Unscaled;

    public bool IsRunning { get; internal set; } = true;
    public void Stop() => IsRunning = false;
}

/// <summary>
/// The tweening facility: moves objects to a point or along a path over a duration with an easing curve,
/// on game time or on unscaled time. Tweens advance once per frame after the timed sequences; a tween
/// whose object is destroyed ends.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(World world) => _world = world;

    public int Count => _tweens.Count;

    public Tween MoveTo(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear, bool unscaledTime = false) =>
        Start(target, new[] { to }, duration, ease, unscaledTime);

    /// <summary>Moves through every point of the path in turn, at an even speed along its length before easing.</summary>
    public Tween MovePath(Transform target, Vector3[] path, float duration, Ease ease = Ease.Linear, bool unscaledTime = false)
    {
        if (path.Length == 0) throw new ArgumentException("a path needs at least one point");
        return Start(target, (Vector3[])path.Clone(), duration, ease, unscaledTime);
    }

    // A tween along a path array of its own (the caller's is copied before).
    private Tween Start(Transform target, Vector3[] path, float duration, Ease ease, bool unscaledTime)
    {
        var tw = new Tween { Target = target, From = target.position, Path = path, Duration = duration, Ease = ease, Unscaled = unscaledTime };
        tw.Lengths = new float[path.Length];
        var prev = tw.From;
        for (int i = 0; i < path.Length; i++) { tw.Lengths[i] = Vector3.Distance(prev, path[i]); prev = path[i]; }
        foreach (var l in tw.Lengths) tw.Total += l;
        _tweens.Add(tw);
        if (duration <= 0f) Arrive(tw);
        return tw;
    }

    /// <summary>Stops every tween moving the transform.</summary>
    public void StopAll(Transform target)
    {
        foreach (var t in _tweens) if (t.Target == target) t.IsRunning = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Tick()
    {
        float scaled = _world.Time.deltaTime, unscaled = _world.Time.unscaledDeltaTime;
        // Whether a tween has ended (arrived, its object gone, or stopped from outside): with none the list stays.
        bool ended = false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tw = _tweens[i];
            if (!tw.IsRunning) { ended = true; continue; }
            if (tw.Target.gameObject.IsDestroyed) { tw.IsRunning = false; ended = true; continue; }
            tw.Elapsed += tw.Unscaled ? unscaled : scaled;
            if (tw.Elapsed >= tw.Duration - GameTime.Tolerance)
            {
                Arrive(tw);
                tw.IsRunning = false;
                ended = true;
                continue;
            }
            Apply(tw, Easing.Apply(tw.Ease, Math.Clamp((float)(tw.Elapsed / tw.Duration), 0f, 1f)));
        }
        if (ended) _tweens.RemoveAll(static t => !t.IsRunning);
    }

    /// <summary>Puts a finished move exactly on its last point, free of the rounding of the walk along the path.</summary>
    private static void Arrive(Tween tw) => tw.Target.position = tw.Path[^1];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Apply(Tween tw, float e)
    {
        float total = tw.Total;
        if (total <= 0f) { tw.Target.position = tw.Path[^1]; return; }
        float along = e * total;
        var prev = tw.From;
        for (int i = 0; i < tw.Path.Length; i++)
        {
            float l = tw.Lengths[i];
            if (along <= l || i == tw.Path.Length - 1)
            {
                float f = l <= 0f ? 1f : along / l;
                tw.Target.position = Vector3.Lerp(prev, tw.Path[i], f);
                return;
            }
            along -= l;
            prev = tw.Path[i];
        }
    }
}
