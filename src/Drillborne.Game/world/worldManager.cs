using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A spawner prototype: each frame it places two copies of <see cref="Ore"/> at spawn points drawn from
/// the first three descendants of <see cref="Copper"/>. Only the newest <see cref="keep"/> copies live: the
/// oldest goes as each new one comes, so the copies do not pile up for as long as the object lives.
/// </summary>
public sealed class worldManager : Behaviour
{
    public const int CopiesPerFrame = 2;

    /// <summary>The holder of the spawn points (the holder itself is index 0 and never drawn).</summary>
    public GameObject? Copper;
    public GameObject? Ore;
    /// <summary>How many copies are alive at most.</summary>
    public int keep = 12;

    // State.
    public Transform[] copperArray = Array.Empty<Transform>();
    public int RandomNumber;

    private readonly Queue<GameObject> _live = new();
    private bool _reported;

    protected override void OnCreate()
    {
        var all = new List<Transform>();
        if (Copper is not null) Collect(Copper.transform, all);
        copperArray = all.ToArray();
    }

    protected override void OnFrame()
    {
        if (Ore is null) return;
        if (copperArray.Length < 4)
        {
            if (!_reported) Log.Error($"worldManager: {Copper?.name ?? "no holder"} needs at least three spawn points under it, has {Math.Max(copperArray.Length - 1, 0)}");
            _reported = true;
            return;
        }
        for (int n = 0; n < CopiesPerFrame; n++)
        {
            int i = Random.Range(1, 4);
            RandomNumber = i;
            var point = copperArray[i];
            _live.Enqueue(Instantiate(Ore, point.position, point.rotation));
            while (_live.Count > Math.Max(keep, 1)) Destroy(_live.Dequeue());
        }
    }

    /// <summary>The copies alive now, oldest first.</summary>
    public IReadOnlyCollection<GameObject> LiveCopies => _live;

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }
}
