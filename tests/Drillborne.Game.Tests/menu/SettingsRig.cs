using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The settings of a built scene, as the player reaches them.</summary>
public static class SettingsRig
{
    public static SoundSettings Settings(World world) =>
        Assert.Single(world.Objects.Select(o => o.GetComponent<SoundSettings>()), s => s is not null)!;

    public static float Param(World world, string mixer, string parameter)
    {
        Assert.True(world.Mixers.TryGet(mixer, out var m), $"no mixer {mixer}");
        Assert.True(m.GetFloat(parameter, out var v), $"mixer {mixer} exposes no {parameter}");
        return v;
    }

    public static bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;

    public static bool SoundPanelUp(World world) => Shown(Settings(world).soundui?.gameObject) && Settings(world).sui;

    public static bool QuitPanelUp(World world) => Shown(Settings(world).quitpanel?.gameObject) && Settings(world).CountDown == 1f;

    /// <summary>A shown control bound to <paramref name="method"/> under <paramref name="root"/> (the first, or the one with that argument).</summary>
    public static Button Control(GameObject root, string method, object? argument = null) =>
        root.GetComponentsInChildren<Button>().First(b => b.method == method && (argument is null || Equals(b.argument, argument)));

    /// <summary>Clicks a control with the pointer: down and up over its centre, one frame each.</summary>
    public static void Click(TestGame game, Button b)
    {
        Assert.True(b.takesInput, $"{b.name} takes no input");
        var (min, size) = b.ScreenRect;
        game.Input.Press(min + size * 0.5f);
        game.Host.Frame();
        game.Input.Release();
        game.Host.Frame();
    }

    /// <summary>The back key for one frame, then enough frames for the panels' animations to settle.</summary>
    public static void Back(TestGame game)
    {
        game.Input.Back();
        game.Host.Frame();
        Settle(game);
    }

    public static void Settle(TestGame game) => game.Host.Frames(30);
}
