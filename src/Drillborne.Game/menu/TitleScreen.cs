using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The menu scene's title screen: makes sure the store holds its first-start progress, shows the coin
/// balance and best depth, and leads into the play scene.
/// </summary>
public sealed class TitleScreen : Behaviour
{
    public Text? coins;
    public Text? best;

    protected override void OnCreate() => World.Screen.neverSleep = true;

    protected override void OnStart()
    {
        if (FirstStart.Apply(Store)) Log.Info("first start: progress initialised");
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (coins is not null) coins.text = Store.GetInt(PrefKeys.Gold).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (best is not null) best.text = $"Best depth {Store.GetInt(PrefKeys.MeterReach)} M";
    }

    /// <summary>Play control: enter the play scene.</summary>
    public void Play() => World.Scenes.Load(Scenes.DeformtestScene.Name);

    /// <summary>Quit control.</summary>
    public void Quit() => World.Screen.Quit();
}
