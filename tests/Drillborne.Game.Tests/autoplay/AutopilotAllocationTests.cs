using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The autopilot reads the world every frame; once a run is under way that reading allocates nothing.</summary>
public class AutopilotAllocationTests
{
    /// <summary>Passes the autopilot's input through and notes the frames in which choosing it allocated.</summary>
    private sealed class Measured(Autopilot pilot) : IInputSource
    {
        public bool Counting { get; set; }
        public int FramesThatAllocated { get; private set; }
        public int Frames { get; private set; }

        public void Feed(InputState state)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pilot.Feed(state);
            if (!Counting) return;
            Frames++;
            if (GC.GetAllocatedBytesForCurrentThread() != before) FramesThatAllocated++;
        }
    }

    [Fact]
    public void Steering_tapping_and_pressing_controls_allocate_nothing_per_frame()
    {
        var game = new TestGame(seed: 4).Start(GameApp.StartScene);
        var pilot = new Autopilot(game.World, 4);
        var measured = new Measured(pilot);
        game.Host.Input = measured;

        // The tutorial is closed and the first run is well under way: mines and traps in view.
        game.Host.Frames(60 * 30);
        measured.Counting = true;
        game.Host.Frames(60 * 60);

        Assert.Equal(60 * 60, measured.Frames);
        // Per frame nothing: a reused list may still grow once when more mines come into view than ever
        // before, and the runtime may allocate once on this thread (a method's code replaced by its
        // optimised version), so a minute of play allows a couple of one-off frames, never a steady cost.
        Assert.InRange(measured.FramesThatAllocated, 0, 3);
    }

    [Fact]
    public void The_filling_lookups_give_what_the_list_making_ones_give()
    {
        var game = new TestGame(seed: 4).Start(GameApp.StartScene);
        game.Host.Frames(60 * 10);
        var world = game.World;
        var mines = new List<GameObject> { world.Objects[0] };
        var traps = new List<Trap>();

        world.FindAllWithTag(Tags.Mine, mines);
        world.FindAll(traps);

        Assert.NotEmpty(mines);
        Assert.Equal(world.FindAllWithTag(Tags.Mine), mines);
        Assert.Equal(world.FindAll<Trap>(), traps);
    }
}
