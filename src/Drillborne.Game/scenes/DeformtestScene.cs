using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>
/// The play scene. Scene order matters: the vehicle with its run controller comes before the map
/// generator, so that the controller has taken the vehicle from the global workshop object before the
/// generator's first run start refills it.
/// </summary>
public static class DeformtestScene
{
    public const string Name = "Deformtest";

    public static void Build(World world)
    {
        var catalog = GameContent.Of(world).Parts;
        var content = GameContent.Of(world).Map;
        // The scene's language table comes first: every label made below binds to it.
        LangLabels.Loader(world);

        // Entered straight from the command line, the play scene has no global workshop object yet: a
        // workshop made first in scene order builds it from the saved progress, as the menu would have.
        if (world.FindWithTag(Tags.Globel) is null)
            UiScene.BuildWorkshop(world, catalog, Array.Empty<GameObject>());

        // Templates that are copied at run time wait under this hidden holder; they are shown themselves,
        // so a copy made elsewhere is live at once.
        var templates = world.Create("Templates");
        templates.SetActive(false);

        var camera = BuildCamera(world);

        var sun = world.Create("Sun");
        sun.transform.rotation = Rotations.Euler(60, 20, 0);
        sun.AddComponent<Light>().ambient = new Colour(0.42f, 0.38f, 0.36f);

        var vehicle = PlayVehicle.Build(world, catalog, templates.transform);
        camera.GetComponent<MouseBehaviour>()!.car = vehicle.Root;

        PlayHud.Build(world, vehicle, camera, templates.transform);

        BuildMap(world, vehicle.Root.transform, templates.transform, content);
    }

    /// <summary>The main camera, looking straight down at the strip from above, a little ahead of the vehicle.</summary>
    private static GameObject BuildCamera(World world)
    {
        var cam = world.Create("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.position = new Vector3(0, PlayLayout.CameraHeight, -PlayLayout.CameraLead);
        // Straight down, with the top of the screen pointing down the depth axis.
        cam.transform.rotation = Rotations.Euler(90, 180, 0);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = PlayLayout.FieldOfView;
        camera.background = Colour.FromHex("#140e0b");
        cam.AddComponent<MouseBehaviour>();
        return cam;
    }

    /// <summary>The map generator (tag MapsG) with its templates and the holder its segments are made under.</summary>
    private static Resourcegenerte BuildMap(World world, Transform player, Transform templates, MapContent content)
    {
        var segments = world.Create("Ground Segments");
        var map = world.Create("Map Generator");
        map.tag = Tags.MapsG;
        var generator = map.AddComponent<Resourcegenerte>();
        generator.player = player;
        generator.parent = segments.transform;
        MapTemplates.Equip(world, generator, templates, content);
        return generator;
    }
}
