using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>A bare headless world for the scene utilities: one physics step per frame of 0.02 s, scripted input.</summary>
public sealed class UtilityRig
{
    public const float FrameTime = 0.02f;

    public UtilityRig(int seed = 3)
    {
        Log = new CaptureLog();
        Input = new ScriptedInput();
        World = new World(new WorldServices { Log = Log, Store = new MemoryPreferenceStore(), Seed = seed });
        Host = new HeadlessHost(World, FrameTime, Input);
    }

    public World World { get; }
    public CaptureLog Log { get; }
    public ScriptedInput Input { get; }
    public HeadlessHost Host { get; }

    public void Frame() => Host.Frame();
    public void Frames(int n) => Host.Frames(n);
}
