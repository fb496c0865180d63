/*
 * Checks that each world's slots, looked up by type, are separate from another world's, hold
 * components and plain objects alike, and can be emptied by Clear.
 */
namespace Drillborne.Engine.Tests.Runtime;

public sealed class WorldSlotsTests
{
    private sealed class Keeper : Behaviour;
    private sealed class Marker;

    [Fact]
    public void Each_world_keeps_its_own_slots_and_a_destroyed_component_reads_as_empty()
    {
        var a = new Rig();
        var b = new Rig();
        var keeper = a.Object("keeper").AddComponent<Keeper>();
        a.World.Slots.Set(keeper);
        a.World.Slots.Set(new Marker());

        Assert.Same(keeper, a.World.Slots.Get<Keeper>());
        Assert.True(a.World.Slots.Has<Marker>());
        Assert.Null(b.World.Slots.Get<Keeper>());
        Assert.False(b.World.Slots.Has<Marker>());

        a.World.Destroy(keeper.gameObject);
        // A frame passes before the read, so nothing is claimed about the slot between Destroy and
        // that frame.
        a.Host.Frame();
        Assert.Null(a.World.Slots.Get<Keeper>());
        a.World.Slots.Clear<Marker>();
        Assert.False(a.World.Slots.Has<Marker>());
    }
}
