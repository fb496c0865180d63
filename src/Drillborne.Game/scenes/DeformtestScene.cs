using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The play scene. Until the drilling run lands it shows the ground strip and a way back.</summary>
public static class DeformtestScene
{
    public const string Name = "Deformtest";

    public static void Build(World world)
    {
        var cam = world.Create("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.position = new Vector3(0, 32, -7);
        cam.transform.rotation = Rotations.Euler(90, 180, 0);
        cam.AddComponent<Camera>().fieldOfView = 40f;

        var sun = world.Create("Sun");
        sun.transform.rotation = Rotations.Euler(60, 20, 0);
        sun.AddComponent<Light>();

        var ground = world.Create("Ground");
        ground.tag = Tags.DeformableMesh;
        ground.layer = world.Layers.NameToLayer(Layers.Ground);
        ground.transform.position = new Vector3(0, 0.5f, 0);
        var mesh = MeshBuilder.Grid(24, 50, 49, 101);
        var material = new Material("ground") { color = Colour.FromHex("#7a5233") };
        var r = ground.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        ground.AddComponent<MeshCollider>().sharedMesh = mesh;

        var vehicle = VehicleModel.Build(world, null, "Vehicle", Colour.FromHex("#d9a441"), Colour.FromHex("#9aa3ad"), Colour.FromHex("#c0392b"));
        vehicle.tag = Tags.Player;
        vehicle.transform.position = new Vector3(0, 1, 0);
        vehicle.transform.rotation = Rotations.Euler(0, 180, 0);

        var canvas = UiKit.Canvas(world).transform;
        var back = world.Create("Back", canvas).AddComponent<SceneLink>();
        back.scene = UiScene.Name;
        UiKit.Label(world, canvas, "Notice", "The drilling run is being dug out.", new Vector2(360, 1150), 30, UiKit.Ink);
        UiKit.Button(world, canvas, "Menu", "MENU", new Vector2(360, 120), back, nameof(SceneLink.Go), size: new Vector2(260, 80));
    }
}
