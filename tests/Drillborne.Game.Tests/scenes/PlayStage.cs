using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// The real play scene, headless, with the run tutorial already seen: the objects a player deals with at
/// the end of a run, and the moves that get there.
/// </summary>
public sealed class PlayStage
{
    public PlayStage(AdvertMode ads = AdvertMode.Ready, int seed = 5, int gold = 0, int meterReach = 0)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        store.SetInt(PrefKeys.Gold, gold);
        store.SetInt(PrefKeys.MeterReach, meterReach);
        Ads = new SimulatedAdvertising(ads, breakSeconds: 1f, skipAfterSeconds: 0.5f);
        Game = new TestGame(store, seed, Ads).Start(Scenes.DeformtestScene.Name);
    }

    public TestGame Game { get; }
    public SimulatedAdvertising Ads { get; }
    public World World => Game.World;
    public IPreferenceStore Store => Game.Store;
    public ScriptedInput Input => Game.Input;
    public HeadlessHost Host => Game.Host;

    public Drillmovement Run => World.FindWithTag(Tags.Player)!.GetComponent<Drillmovement>()!;
    public UI_vfx_from_to Display => World.FindWithTag(Tags.Engine)!.GetComponent<UI_vfx_from_to>()!;
    public Resourcegenerte Map => World.FindWithTag(Tags.MapsG)!.GetComponent<Resourcegenerte>()!;
    public Vehicle Vehicle => Run.vehicle;

    public bool OfferShown => Shown(Display.endav);
    public bool ResultShown => Shown(Display.endui);
    public bool PausePanelShown => Shown(Run.pausePanel);
    public bool CountdownShown => Shown(Run.CountDownPanel);
    public bool Live => Run.game && !Run.paused;

    /// <summary>The three totals a run books: (Gold, Total-coins, DrilledDepth).</summary>
    public (int Gold, int Total, int Depth) Booked =>
        (Store.GetInt(PrefKeys.Gold), Store.GetInt(PrefKeys.TotalCoins), Store.GetInt(PrefKeys.DrilledDepth));

    public static bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;

    public void Seconds(float s) => Host.Seconds(s);

    public bool Until(Func<bool> condition, float seconds = 20f) => Host.RunUntil(condition, (int)(seconds * 60f));

    /// <summary>Drives a little way, then drains the tank so the continue offer comes up.</summary>
    public PlayStage ToOffer()
    {
        Assert.True(Until(() => Live, 2f), "the run never went live");
        Seconds(3f);
        Display.matchcoins += 40; // coins landed during the run
        Vehicle.fuel = 0.2f;
        Assert.True(Until(() => OfferShown), "no continue offer");
        return this;
    }

    /// <summary>Lets the offer run out (or declines it) and waits for the result screen.</summary>
    public PlayStage ToResult(bool decline = false)
    {
        if (!OfferShown) ToOffer();
        if (decline) Press(Display.endav!, nameof(UI_vfx_from_to.declineoffer));
        Assert.True(Until(() => ResultShown, 8f), "no result screen");
        return this;
    }

    /// <summary>Clicks the shown control bound to a method, with the pointer, over one press and release.</summary>
    public void Press(GameObject root, string method)
    {
        PressButton(root.GetComponentsInChildren<Button>().First(b => b.method == method));
    }

    public void PressButton(Button button)
    {
        var (min, size) = button.ScreenRect;
        var centre = min + size * 0.5f;
        Input.Press(centre);
        Host.Frame();
        Input.Release();
        Host.Frame();
    }

    public Button PauseButton => World.Objects.First(o => o.name == "Pause" && o.GetComponent<Button>() is not null).GetComponent<Button>()!;

    public void Escape()
    {
        Input.Back();
        Host.Frame();
    }
}
