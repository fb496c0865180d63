namespace Drillborne.Engine;

/// <summary>
/// Bool parameters that drive a widget's animation. The engine eases <see cref="openness"/> toward 1 while
/// the "open" parameter is set and toward 0 otherwise; the renderer scales the panel by it.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Seconds a full open or close takes.</summary>
    public float transitionTime = 0.25f;

    /// <summary>How far open the panel is, 0 to 1; a scene may preset it so that a panel starts fully open.</summary>
    public float openness { get; set; }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    protected internal override void OnCopied(Component source) =>
        _bools = new Dictionary<string, bool>(((Animator)source)._bools, StringComparer.Ordinal);

    protected internal override void OnFrame()
    {
        float target = GetBool("open") ? 1f : 0f;
        float step = transitionTime <= 0 ? 1f : Time.unscaledDeltaTime / transitionTime;
        openness = openness < target ? MathF.Min(target, openness + step) : MathF.Max(target, openness - step);
    }
}
