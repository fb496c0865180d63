using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>
/// The developers' playground, entered with <c>--scene Playground</c>: the scene utilities side by side on
/// one ground. The movement prototype walks from the "AboveGround" zone (free) north into the
/// "Underground" zone (costs fuel) with the camera easing after it; the obstacle spawner lines copies up
/// ahead of it along +z; the ore spawner keeps a few ore copies at its three spawn points; a card carousel
/// at the bottom of the screen answers swipes.
/// </summary>
public static class PlaygroundScene
{
    public const string Name = "Playground";

    // World layout, in metres: the ground plane is y = 0, north is +z.
    private const float CameraHeight = 22f;
    private const float ZoneWidth = 24f;
    private const float AboveGroundSouth = -20f, ZoneBorder = 12f, UndergroundNorth = 600f;
    private static readonly Vector3 PlayerStart = new(0f, 0.6f, 0f);
    private static readonly Vector3 CopperHolder = new(-6f, 0.5f, 4f);
    private static readonly Vector3[] CopperPoints = { new(0f, 0f, 0f), new(2f, 0f, 0f), new(1f, 0f, 2f) };
    private static readonly Vector3 SnowCentre = new(3.5f, 0.02f, -3f);
    private const float SnowSize = 5f;
    private static readonly Vector3 MoverPath = new(0f, 0f, 7f), MoverEnd = new(4f, 1f, 0f);
    private const int SnowVertices = 26;
    /// <summary>A dab's radius in texture coordinates (a fifth of a metre on the patch) and what one adds.</summary>
    private const float BrushSize = 0.04f, BrushStrength = 0.6f;

    // Screen layout, in logical units (720 × 1280, origin bottom-left).
    private const float CardY = 170f, CardSpacing = 240f, CardStartX = 360f;
    private static readonly Vector2 CardSize = new(200f, 140f);
    /// <summary>Scale of the carousel's frame: the carousel glides its half unit a step in this many pixels.</summary>
    private const float CarouselScale = 16f;
    private static readonly Colour[] CardColours =
    {
        Colour.FromHex("#f2a03d"), Colour.FromHex("#4fa3d9"), Colour.FromHex("#7cc46a"), Colour.FromHex("#c46ab8"),
    };

    public sealed record Parts(GameObject Camera, PlayerController Player, ObjectSpawn Obstacles, worldManager Ores,
        DrawWithMouse Painting, MoveSample Mover, Slidescreen Carousel, FrameOverlayBuilder.Widgets Overlay);

    public static void Build(World world) => BuildParts(world);

    public static Parts BuildParts(World world)
    {
        LangLabels.Loader(world);
        var templates = world.Create("Templates");
        templates.SetActive(false);

        var camera = world.Create("Main Camera");
        camera.tag = Tags.MainCamera;
        camera.transform.position = PlayerStart with { Y = CameraHeight };
        camera.transform.rotation = Rotations.Euler(90f, 0f, 0f);
        camera.AddComponent<Camera>().background = Colour.FromHex("#141820");
        camera.AddComponent<GameCamera>();

        var sun = world.Create("Sun");
        sun.transform.rotation = Rotations.Euler(60f, 20f, 0f);
        sun.AddComponent<Light>();

        Zone(world, PlayerController.AboveGroundZone, AboveGroundSouth, ZoneBorder, Colour.FromHex("#4c7a3c"));
        Zone(world, PlayerController.UndergroundZone, ZoneBorder, UndergroundNorth, Colour.FromHex("#5a3b24"));

        var player = BuildPlayer(world);
        var obstacles = BuildObstacleSpawner(world, player.gameObject, templates.transform);
        var ores = BuildOreSpawner(world, templates.transform);
        var painting = BuildSnow(world, camera.GetComponent<Camera>()!);
        var mover = BuildMover(world);
        BuildLabels(world, player);
        var carousel = BuildCarousel(world);
        var overlay = FrameOverlayBuilder.Build(world);
        return new Parts(camera, player, obstacles, ores, painting, mover, carousel, overlay);
    }

    /// <summary>A zone: its floor and a trigger volume of its name from <paramref name="south"/> to <paramref name="north"/>.</summary>
    private static void Zone(World world, string name, float south, float north, Colour colour)
    {
        var zone = world.Create(name, new Vector3(0f, 0f, (south + north) / 2f));
        var floor = zone.AddComponent<Shape>();
        floor.kind = ShapeKind.Quad;
        floor.size = new Vector3(ZoneWidth, 1f, north - south);
        floor.color = colour;
        var volume = zone.AddComponent<BoxCollider>();
        volume.center = new Vector3(0f, 1f, 0f);
        volume.size = new Vector3(ZoneWidth, 2f, north - south);
    }

    private static PlayerController BuildPlayer(World world)
    {
        var go = world.Create("Prototype Player", PlayerStart);
        go.tag = Tags.Player;
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var body = go.AddComponent<Shape>();
        body.kind = ShapeKind.Capsule;
        body.size = new Vector3(1f, 1.2f, 1f);
        body.color = UiKit.Accent;
        UiKit.Shape(world, go.transform, "Nose", ShapeKind.Cone, new Vector3(0f, 0f, 0.7f), new Vector3(0.5f, 0.6f, 0.5f), UiKit.Ink, new Vector3(90f, 0f, 0f));
        var controller = go.AddComponent<PlayerController>();
        controller.Above_Ground = true;
        return controller;
    }

    private static ObjectSpawn BuildObstacleSpawner(World world, GameObject player, Transform templates)
    {
        var rock = UiKit.Shape(world, templates, "Rock", ShapeKind.Cube, Vector3.Zero, new Vector3(2f, 1f, 2f), Colour.FromHex("#8a8580")).gameObject;
        var crystal = UiKit.Shape(world, templates, "Crystal", ShapeKind.Cone, Vector3.Zero, new Vector3(1.4f, 2f, 1.4f), Colour.FromHex("#6fd0f0")).gameObject;
        var spawner = world.Create("Obstacle Spawner").AddComponent<ObjectSpawn>();
        spawner.player = player;
        spawner.obstacles = new[] { rock, crystal };
        return spawner;
    }

    private static worldManager BuildOreSpawner(World world, Transform templates)
    {
        var holder = world.Create("Copper", CopperHolder);
        for (int i = 0; i < CopperPoints.Length; i++)
            world.Create($"Spawn Point {i + 1}", holder.transform).transform.localPosition = CopperPoints[i];
        var ore = UiKit.Shape(world, templates, "Ore", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.8f), UiKit.Gold).gameObject;
        ore.AddComponent<Glow>();
        var spawner = world.Create("Ore Spawner").AddComponent<worldManager>();
        spawner.Copper = holder;
        spawner.Ore = ore;
        return spawner;
    }

    /// <summary>The white patch the pointer paints on: a flat grid mesh with its own material and a solid collider.</summary>
    private static DrawWithMouse BuildSnow(World world, Camera camera)
    {
        var snow = world.Create("Snow", SnowCentre);
        var mesh = MeshBuilder.Grid(SnowSize, SnowSize, SnowVertices, SnowVertices);
        var renderer = snow.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material("snow") { color = new Colour(0.94f, 0.95f, 0.97f) };
        snow.AddComponent<MeshCollider>().sharedMesh = mesh;
        var painting = snow.AddComponent<DrawWithMouse>();
        painting._camera = camera;
        painting._brushSize = BrushSize;
        painting._brushStrength = BrushStrength;
        return painting;
    }

    /// <summary>The test mover: each press sends it up through two fresh waypoints to its end point, north of the start.</summary>
    private static MoveSample BuildMover(World world)
    {
        var path = world.Create("Mover Path", MoverPath);
        var waypoints = new[] { "Waypoint 1", "Waypoint 2" }.Select(n => world.Create(n, path.transform).transform).ToList();
        var end = world.Create("Mover End", path.transform);
        end.transform.localPosition = MoverEnd;
        var mover = UiKit.Shape(world, null, "Mover", ShapeKind.Cone, Vector3.Zero, new Vector3(0.8f, 1.2f, 0.8f), Colour.FromHex("#e05050")).gameObject;
        var sample = mover.AddComponent<MoveSample>();
        sample.paths = new[] { waypoints[0], waypoints[1], end.transform };
        return sample;
    }

    private static void BuildLabels(World world, PlayerController player)
    {
        var canvas = UiKit.Layer(UiKit.Canvas(world, "Playground Labels"), DrawOrder.Hud);
        // Beside and below the painting's map in the top-left corner.
        UiKit.Words(world, canvas.transform, "Title", TextIds.PlaygroundTitle, new Vector2(490f, 1200f), 40f, bold: true, width: 440f);
        UiKit.Words(world, canvas.transform, "Move Hint", TextIds.PlaygroundMoveHint, new Vector2(360f, 990f), 24f, UiKit.Ink);
        UiKit.Words(world, canvas.transform, "Paint Hint", TextIds.PlaygroundPaintHint, new Vector2(360f, 956f), 24f, UiKit.Ink);
        var status = UiKit.Label(world, canvas.transform, "Status", "", new Vector2(360f, 900f), 28f, UiKit.Gold);
        status.backdrop = new Colour(0f, 0f, 0f, 0.5f);
        var readout = canvas.AddComponent<PlaygroundStatus>();
        readout.player = player;
        readout.label = status;
        UiKit.Words(world, canvas.transform, "Swipe Hint", TextIds.PlaygroundSwipeHint, new Vector2(360f, CardY + CardSize.Y / 2f + 30f), 24f, UiKit.Muted);
    }

    /// <summary>
    /// The card carousel: one stop per card. Its holder sits in a frame scaled by <see cref="CarouselScale"/>
    /// (and is scaled back itself, so its cards keep their sizes) and is turned about, so that its own x axis
    /// points to the screen's left and a drag moves the cards with the pointer. Stop i is where the holder
    /// centres card i.
    /// </summary>
    private static Slidescreen BuildCarousel(World world)
    {
        var frame = world.Create("Carousel Frame");
        UiKit.Layer(frame, DrawOrder.Hud);
        frame.transform.localScale = new Vector3(CarouselScale, CarouselScale, 1f);
        var holder = world.Create("Carousel", frame.transform);
        holder.transform.localScale = new Vector3(1f / CarouselScale, 1f / CarouselScale, 1f);
        holder.transform.localRotation = Rotations.Euler(0f, 180f, 0f);
        holder.transform.localPosition = new Vector3(CardStartX / CarouselScale, CardY / CarouselScale, Slidescreen.RestDepth);
        var stops = world.Create("Carousel Stops");
        var carousel = holder.AddComponent<Slidescreen>();
        for (int i = 0; i < CardColours.Length; i++)
        {
            UiKit.Panel(world, holder.transform, $"Card {i + 1}", new Vector2(CardStartX + i * CardSpacing, CardY), CardSize, CardColours[i]);
            var stop = world.Create($"Stop {i + 1}", stops.transform);
            stop.transform.position = new Vector3((CardStartX - i * CardSpacing) / CarouselScale, CardY / CarouselScale, 0f);
            carousel.place.Add(stop);
        }
        return carousel;
    }
}
