using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The real menu scene on a store past the tutorial run, with its manager at hand.</summary>
public sealed class MenuStage
{
    public MenuStage(int gold = 0, Action<IPreferenceStore>? prepare = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        TutorialFlags.MarkSeen(store);
        prepare?.Invoke(store);
        Game = new TestGame(store).Start(GameApp.StartScene);
        // The first-start block has run by now: the balance goes on top of it.
        store.SetInt(PrefKeys.Gold, gold);
        Game.Host.Frame();
    }

    public TestGame Game { get; }
    public World World => Game.World;
    public IPreferenceStore Store => Game.Store;
    public UIManager Manager => UIManager._instance(World)!;

    public void Frames(int n = 1) => Game.Host.Frames(n);

    public void Seconds(float s) => Game.Host.Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>Clicks a control: down and up over its centre, one frame each.</summary>
    public void Click(Button b)
    {
        var (min, size) = b.ScreenRect;
        Game.Input.Press(min + size * 0.5f);
        Frames();
        Game.Input.Release();
        Frames();
    }

    public string Text(string id) => LangFormat.Format(World, id);
}
