using Drillborne.Engine;

namespace Drillborne.Game;

#pragma warning disable CS8981, IDE1006 // the class keeps the name the scene data uses
/// <summary>
/// The map generator (tag MapsG). This first version gathers the trap templates, holds the flag that
/// halts the map, and starts a run; building and recycling the ground segments follows.
/// </summary>
public sealed class Resourcegenerte : Behaviour
#pragma warning restore CS8981, IDE1006
{
    /// <summary>The vehicle with the run controller and the combo meter.</summary>
    public Transform? player;
    /// <summary>Trap templates, from the Trap components among the generator's own children; t[2] is the lava trap.</summary>
    public Trap[] t = Array.Empty<Trap>();
    /// <summary>The map advances only while this is set.</summary>
    public bool game = true;

    private readonly List<Trap> _found = new();

    protected override void OnCreate()
    {
        _found.Clear();
        CollectTraps(transform);
        t = _found.ToArray();
    }

    protected override void OnStart() => startmap();

    private void CollectTraps(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var trap = child.gameObject.GetComponent<Trap>();
            if (trap is not null) _found.Add(trap);
            CollectTraps(child);
        }
    }

    /// <summary>Starts a fresh run: resets the combo meter and the run controller.</summary>
    public void startmap()
    {
        game = true;
        if (player is null) return;
        player.gameObject.GetComponent<Combo>()?.resetspread();
        var run = player.gameObject.GetComponent<Drillmovement>();
        if (run is null) return;
        run.Reset();
        run.adBtn?.SetActive(true);
        run.adbtn2?.SetActive(true);
    }
}
