using System.Collections;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>An ordered record of what happened, shared by every probe of one test.</summary>
public sealed class Journal
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    /// <summary>Entries of one kind (the part after the label, e.g. "start"), in order, as their labels.</summary>
    public List<string> Who(string moment) =>
        _lines.Where(l => l.EndsWith("." + moment, StringComparison.Ordinal))
              .Select(l => l[..l.LastIndexOf('.')])
              .ToList();

    /// <summary>Entries of one label, in order, as their moments.</summary>
    public List<string> Of(string label) =>
        _lines.Where(l => l.StartsWith(label + ".", StringComparison.Ordinal))
              .Select(l => l[(label.Length + 1)..])
              .ToList();

    public int Count(string line) => _lines.Count(l => l == line);

    public int IndexOf(string line) => _lines.IndexOf(line);

    public override string ToString() => string.Join(", ", _lines);
}

/// <summary>
/// A behaviour that writes every moment it receives into the journal as "label.moment", and can run
/// extra work in any moment.
/// </summary>
public class Probe : Behaviour
{
    public Journal journal;
    public string label;

    public Action<Probe>? onCreate, onStart, onStep, onFrame, onDestroyed;
    public Action<Probe, Collider>? onEnter, onLeave;

    /// <summary>Lets a test check that a copy's fields were remapped.</summary>
    public GameObject? child;
    public List<Probe> friends = new();
    public Collider[] volumes = Array.Empty<Collider>();
    public GameObject? outside;
    public Transform? anchor;
    public Probe? partner;
    public int[] numbers = Array.Empty<int>();
    public List<GameObject> objects = new();
    public Mesh? mesh;
    public int counter;
    public string note = "";

    public Probe(Journal journal, string label)
    {
        this.journal = journal;
        this.label = label;
    }

    public int Clicks { get; private set; }
    public List<object?> ClickArguments { get; } = new();

    private void Note(string moment) => journal.Add($"{label}.{moment}");

    protected internal override void OnCreate() { Note("create"); onCreate?.Invoke(this); }
    protected internal override void OnStart() { Note("start"); onStart?.Invoke(this); }
    protected internal override void OnPhysicsStep() { Note("step"); onStep?.Invoke(this); }
    protected internal override void OnFrame() { Note("frame"); onFrame?.Invoke(this); }
    protected internal override void OnTriggerEnter(Collider other) { Note($"enter:{other.name}"); onEnter?.Invoke(this, other); }
    protected internal override void OnTriggerLeave(Collider other) { Note($"leave:{other.name}"); onLeave?.Invoke(this, other); }
    protected internal override void OnAppPause(bool paused) => Note(paused ? "paused" : "resumed");
    protected internal override void OnAppFocus(bool focused) => Note(focused ? "focused" : "unfocused");
    protected internal override void OnDestroyed() { Note("destroyed"); onDestroyed?.Invoke(this); }

    /// <summary>A button target: no argument.</summary>
    public void Press() { Clicks++; journal.Add($"{label}.pressed"); }

    /// <summary>A button target with one argument.</summary>
    public void PressWith(int amount) { Clicks++; ClickArguments.Add(amount); journal.Add($"{label}.pressed:{amount}"); }

    public void Throw() => throw new InvalidOperationException("boom");

    /// <summary>Starts a routine as a timed sequence of this behaviour.</summary>
    public Sequence Run(IEnumerable routine) => StartSequence(routine.GetEnumerator());
}
