using Drillborne.Engine;
using Drillborne.Game.Scenes;

namespace Drillborne.Game.Tests;

/// <summary>
/// The real menu scene, headless, with the run tutorial already seen and the saved progress a test gives:
/// the menu's workshop and its screen (taken from the scene, or built onto the scene's workshop where the
/// scene does not show one yet).
/// </summary>
public sealed class WorkshopStage
{
    public static readonly PartCatalog Catalog = PartCatalog.Load();

    /// <summary>Level strings in kind order (drill, body, engine, fuel tank); chosen models likewise.</summary>
    public WorkshopStage(string[]? levels = null, int[]? chosen = null, int gold = 0, int gems = 0, string lang = "en")
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        TutorialFlags.MarkSeen(store);
        store.SetString(PrefKeys.Lang, lang);
        if (levels is not null || chosen is not null)
        {
            store.SetInt(PrefKeys.New, 1);
            levels ??= Enumerable.Repeat(PrefKeys.FirstLevels, 4).ToArray();
            chosen ??= new int[4];
            for (int k = 0; k < 4; k++)
            {
                store.SetString(LevelKeys[k], levels[k]);
                store.SetInt(ChosenKeys[k], chosen[k]);
            }
        }
        store.SetInt(PrefKeys.Gold, gold);
        store.SetInt(PrefKeys.Gems, gems);
        Game = new TestGame(store).Start(Scenes.UiScene.Name);
        // A first start writes Gold and Gems as 0; the balances the test asked for come after it.
        Store.SetInt(PrefKeys.Gold, gold);
        Store.SetInt(PrefKeys.Gems, gems);
        Workshop = World.FindAll<UpgradeParts>().Single(u => !u.gameObject.CompareTag(Tags.Globel));
        var screen = World.FindAll<WorkshopScreen>(includeInactive: true).SingleOrDefault();
        Screen = screen ?? WorkshopScreenBuilder.Build(World, Workshop, Catalog).Screen;
    }

    public static readonly string[] LevelKeys = [PrefKeys.DrillLevel, PrefKeys.BodyLevel, PrefKeys.EngineLevel, PrefKeys.FuelLevel];
    public static readonly string[] ChosenKeys = [PrefKeys.PartsDrill, PrefKeys.PartsBody, PrefKeys.PartsEngine, PrefKeys.PartsFuel];

    public TestGame Game { get; }
    public World World => Game.World;
    public IPreferenceStore Store => Game.Store;
    public HeadlessHost Host => Game.Host;
    public UpgradeParts Workshop { get; }
    public WorkshopScreen Screen { get; }
    public Vehicle Global => World.GlobalWorkshop()!.vehicle;

    public bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;

    /// <summary>Opens the workshop's screen and lets it come up.</summary>
    public WorkshopStage Open()
    {
        Screen.open();
        Host.Frame();
        return this;
    }

    /// <summary>Browses kind <paramref name="kind"/> to model <paramref name="model"/> with the controls' operations.</summary>
    public WorkshopStage Browse(int kind, int model)
    {
        Workshop.selectparts(kind);
        while (Workshop.Browsed(kind) != model) Workshop.selectmodel(1);
        return this;
    }

    /// <summary>Clicks a shown control with the pointer, over one press and release.</summary>
    public void Click(Button button)
    {
        var (min, size) = button.ScreenRect;
        Game.Input.Press(min + size * 0.5f);
        Host.Frame();
        Game.Input.Release();
        Host.Frame();
    }

    public string Levels(int kind) => Store.GetString(LevelKeys[kind]);
}
