using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>
/// Runs a world without a window, as fast as the CPU allows, with a fixed frame time. Used by tests,
/// benchmarks and the --headless mode. While an advert covers the game the world's clocks stand still
/// and only the advert advances, as on a device where a full-screen advert pauses the game.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f, IInputSource? input = null)
    {
        World = world;
        FrameTime = frameTime;
        Input = input;
    }

    public World World { get; }
    public float FrameTime { get; }
    public IInputSource? Input { get; set; }

    /// <summary>Runs one frame: input, then the world's frame (or the advert, while one shows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Frame()
    {
        World.Input.BeginFrame();
        Input?.Feed(World.Input);
        if (World.Ads.IsShowing)
        {
            World.Ads.Tick(FrameTime);
            return;
        }
        World.Frame(FrameTime);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until the world has taken <paramref name="steps"/> more physics steps.</summary>
    public void PhysicsSteps(int steps)
    {
        long target = World.Time.physicsStepCount + steps;
        int guard = steps * 10 + 10;
        while (World.Time.physicsStepCount < target && guard-- > 0) Frame();
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of host time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}
