using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>
/// The menu scene: the workshop that prepares the saved progress and the vehicle, the menu manager, the
/// main menu with the fitted vehicle on show, the menu's panels (workshop, lab, part dialogs) that the
/// manager switches, and the loading screen that leads into a run.
/// </summary>
public static class UiScene
{
    public const string Name = "UI";

    /// <summary>The manager's panels, by the index its controls pass to <see cref="UIManager.btnreturn"/>.</summary>
    public const int MainPanel = 0, WorkshopPanel = 1, LabPanel = 2, PartsPanel = 3, AchievementsPanel = 4;

    public static void Build(World world)
    {
        var catalog = GameContent.Of(world).Parts;
        // The scene's language table comes first: every label made below binds to it.
        LangLabels.Loader(world);

        var cam = world.Create("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.position = new Vector3(0, 3.2f, -8.3f);
        // Looking a little below the vehicle keeps it in the free band between the menu's top and bottom blocks.
        cam.transform.rotation = Rotations.LookRotation(new Vector3(0, 0.65f, 0) - cam.transform.position);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.background = Colour.FromHex("#1b1410");

        var sun = world.Create("Sun");
        sun.transform.rotation = Rotations.Euler(50, 30, 0);
        sun.AddComponent<Light>().ambient = new Colour(0.38f, 0.33f, 0.3f);

        var floor = UiKit.Shape(world, null, "Plinth", ShapeKind.Cylinder, new Vector3(0, -0.15f, 0), new Vector3(5.5f, 0.3f, 5.5f), Colour.FromHex("#3a2a20"));
        UiKit.Shape(world, floor.transform, "Rim", ShapeKind.Torus, new Vector3(0, 0.15f, 0), new Vector3(5.6f, 0.08f, 5.6f), UiKit.Accent);
        UiKit.Shape(world, null, "RockA", ShapeKind.Sphere, new Vector3(-3.6f, 0.2f, 2.5f), new Vector3(1.4f, 1.0f, 1.2f), Colour.FromHex("#5a4536"));
        UiKit.Shape(world, null, "RockB", ShapeKind.Sphere, new Vector3(3.9f, 0.1f, 3.2f), new Vector3(1.8f, 1.1f, 1.5f), Colour.FromHex("#4d3b2f"));
        // The ore nugget on show floats up and down above the floor.
        var ore = RotateDrill.On(UiKit.Shape(world, null, "Ore", ShapeKind.Cube, new Vector3(2.8f, 0.35f, 1.2f), new Vector3(0.6f, 0.6f, 0.6f), Colour.FromHex("#f2c94c"), new Vector3(20, 35, 10)).gameObject,
            RotateDrill.UpDown, 0.3f);
        (ore.start_y, ore.dis) = (0.2f, 0.7f);

        var showcase = world.Create("Showcase");
        showcase.transform.rotation = Rotations.Euler(0, 200, 0);
        showcase.AddComponent<Turntable>();
        var fitted = VehicleModel.Bodies(world, showcase.transform, catalog);
        VehicleModel.ShowroomTracks(world, showcase.transform);

        var upgrade = BuildWorkshop(world, catalog, fitted);

        // The manager and the main menu; the manager shows the bank and switches the menu's panels.
        var manager = world.Create("UI Manager").AddComponent<UIManager>();
        // The settings and the quit panel (the title's quit control and the back key open it).
        var settings = world.Create("Settings").AddComponent<SoundSettings>();
        SettingsPanelBuilder.Music(world, "music_menu", SettingsPanelBuilder.MusicGroup);
        var menu = TitleScreenBuilder.Build(world, fitted, manager, withWorkshop: true, withLab: true, settings, withAchievements: true);
        manager.Money_Text = menu.Coins;
        // The workshop's screen opens in place of the menu and brings it back itself, so that its bars
        // start and stop with it (by its back control, or by the back key through the stack).
        var workshop = WorkshopScreenBuilder.Build(world, upgrade, catalog);
        workshop.Screen.menu = menu.Root;
        menu.Workshop!.Bind(workshop.Screen, nameof(WorkshopScreen.open));
        var lab = LabScreenBuilder.Build(world);
        lab.Back.Bind(manager, nameof(UIManager.btnreturn), MainPanel);
        var parts = PartDialogsBuilder.Build(world, manager);
        var achievements = AchievementsScreenBuilder.Build(world, GameContent.Of(world).Achievements, manager, MainPanel, menu.AchievementsBadge);
        manager.panels = [menu.Root, workshop.Panel, lab.Panel, parts.Panel, achievements.Panel];

        // The first-visit prompts of the workshop, the lab and (its opening) the achievements screen,
        // and the general tutorial; the welcome panel hides the gems counter while it is up.
        var prompts = TutorialPromptsBuilder.Build(world, manager, showcase, workshop.UpgradePanel, menu.Gems.transform.parent?.gameObject);
        workshop.Screen.opened = prompts.WorkshopOpened;
        lab.Screen.opened = prompts.LabOpened;
        achievements.Screen.opened = prompts.AchievementsOpened;

        var loading = LoadingScreenBuilder.Build(world);
        manager.fakeload = loading.Screen;
        manager.loadbar = loading.Bar;
        manager.tips = [.. loading.Tips];
        manager.cover = loading.Cover;

        // The scene's panel stack owns the back key; with no panel up it opens the quit panel. The back key
        // takes a menu panel back to the main menu; the loading screen cannot be backed out of.
        var stackObject = world.Create("Panels");
        var stack = stackObject.AddComponent<PanelStack>();
        stack.baseOrder = DrawOrder.Panels;
        stack.onBackAtRoot = settings.BackKey;
        var watch = stackObject.AddComponent<PanelWatch>();
        foreach (var panel in new[] { lab.Panel, parts.Panel, achievements.Panel })
            watch.Track(panel, PanelMode.Modal, () => { manager.btnreturn(MainPanel); return true; });
        watch.Track(loading.Screen, PanelMode.Modal, static () => false);
        SettingsPanelBuilder.Equip(world, settings, watch, playScene: false, prompts.Tutorial);
        TutorialPromptsBuilder.Track(watch, prompts);
        ScoresPanelBuilder.BuildWithOpener(world);
    }

    /// <summary>
    /// The workshop with its part records (one hidden display object per model and kind, carrying the
    /// model's <see cref="VehicleP"/>) and the template of the global workshop object.
    /// </summary>
    internal static UpgradeParts BuildWorkshop(World world, PartCatalog catalog, GameObject[] assembled)
    {
        var root = world.Create("Workshop");
        var shelf = world.Create("Part Models", root.transform);
        shelf.SetActive(false);

        var upgrade = root.AddComponent<UpgradeParts>();
        upgrade.DrillP = Records(world, shelf.transform, catalog, Vparts.Drill);
        upgrade.BodyP = Records(world, shelf.transform, catalog, Vparts.Body);
        upgrade.EngineP = Records(world, shelf.transform, catalog, Vparts.Wheel);
        upgrade.Fuelp = Records(world, shelf.transform, catalog, Vparts.GasTank);
        upgrade.BodyP2 = assembled;

        // The global workshop object only holds the game's vehicle; its template is a bare workshop.
        var template = world.Create("Globel", shelf.transform);
        template.AddComponent<UpgradeParts>();
        upgrade.CloneTemp = template;
        return upgrade;
    }

    private static GameObject?[] Records(World world, Transform shelf, PartCatalog catalog, Vparts kind)
    {
        var list = new GameObject?[PartCatalog.ModelsPerKind];
        for (int i = 0; i < list.Length; i++)
        {
            var go = world.Create($"{kind}{i}", shelf);
            catalog.AddPart(go, kind, i);
            list[i] = go;
        }
        return list;
    }
}
