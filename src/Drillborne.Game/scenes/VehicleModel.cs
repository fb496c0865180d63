using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>
/// Builds the look of a drilling vehicle from primitive shapes; forward (+z) is where the drill points.
/// An assembled model carries one body and, through its <see cref="Partsholder"/>, all five drills and all
/// five fuel tanks, of which the saved ones are shown. Colours come from the part models' content.
/// </summary>
public static class VehicleModel
{
    private static readonly Colour Tread = Colour.FromHex("#2b2b30");
    private static readonly Colour Steel = Colour.FromHex("#4a4d55");
    private static readonly Colour Glass = Colour.FromHex("#8fd3f4");

    /// <summary>Where the drill's tip lies on every model, in the model's own units.</summary>
    public static readonly Vector3 DrillTip = new(0, 0.55f, 2.05f);

    /// <summary>The five assembled models, one per body model, made hidden under <paramref name="parent"/>.</summary>
    public static GameObject[] Bodies(World world, Transform parent, PartCatalog catalog)
    {
        var bodies = new GameObject[PartCatalog.ModelsPerKind];
        for (int b = 0; b < bodies.Length; b++)
        {
            bodies[b] = Assembled(world, parent, "Body" + b, catalog, b);
            bodies[b].SetActive(false);
        }
        return bodies;
    }

    /// <summary>One assembled model: body model <paramref name="body"/> with every drill and tank model, drill 0 and tank 0 shown.</summary>
    public static GameObject Assembled(World world, Transform? parent, string name, PartCatalog catalog, int body)
    {
        var root = world.Create(name, parent);
        var t = root.transform;
        var hull = catalog.Get(Vparts.Body, body).Colour;
        // Heavier bodies sit a little wider and taller.
        float grow = 1f + 0.05f * body;
        UiKit.Shape(world, t, "Hull", ShapeKind.Cube, new Vector3(0, 0.55f, 0), new Vector3(1.6f * grow, 0.8f * grow, 2.2f), hull);
        UiKit.Shape(world, t, "Cab", ShapeKind.Cube, new Vector3(0, 1.15f, -0.35f), new Vector3(1.1f, 0.5f, 0.9f), Colour.Lerp(hull, Colour.White, 0.25f));
        UiKit.Shape(world, t, "Window", ShapeKind.Cube, new Vector3(0, 1.18f, 0.12f), new Vector3(0.9f, 0.3f, 0.05f), Glass);
        UiKit.Shape(world, t, "TreadLeft", ShapeKind.Cube, new Vector3(-0.95f * grow, 0.3f, 0), new Vector3(0.35f, 0.5f, 2.4f), Tread);
        UiKit.Shape(world, t, "TreadRight", ShapeKind.Cube, new Vector3(0.95f * grow, 0.3f, 0), new Vector3(0.35f, 0.5f, 2.4f), Tread);

        // The engine's cooling rotor on the cab roof.
        var rotor = world.Create("Rotor", t);
        rotor.transform.localPosition = new Vector3(0, 1.42f, -0.35f);
        RotateDrill.On(rotor, RotateDrill.SpinY, 6f);
        UiKit.Shape(world, rotor.transform, "Hub", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.16f, 0.06f, 0.16f), Steel);
        UiKit.Shape(world, rotor.transform, "Blade", ShapeKind.Cube, new Vector3(0, 0.02f, 0), new Vector3(0.9f, 0.03f, 0.12f), Steel);
        UiKit.Shape(world, rotor.transform, "Blade", ShapeKind.Cube, new Vector3(0, 0.02f, 0), new Vector3(0.12f, 0.03f, 0.9f), Steel);

        var holder = root.AddComponent<Partsholder>();
        for (int m = 0; m < PartCatalog.ModelsPerKind; m++)
        {
            var drill = Drill(world, t, "Drill" + m, catalog.Get(Vparts.Drill, m).Colour, m);
            var tank = Tank(world, t, "Tank" + m, catalog.Get(Vparts.GasTank, m).Colour, m);
            drill.SetActive(m == 0);
            tank.SetActive(m == 0);
            holder.drills.Add(drill);
            holder.tanks.Add(tank);
        }
        return root;
    }

    private static GameObject Drill(World world, Transform parent, string name, Colour colour, int model)
    {
        var group = world.Create(name, parent);
        group.transform.localPosition = new Vector3(0, 0.55f, 1.2f);
        // The drill head spins about its own axis (the model's forward); a ridge on the bit shows it turning.
        RotateDrill.On(group, RotateDrill.DrillSpin, 0.4f);
        float length = 1.0f + 0.1f * model;
        float width = 0.6f + 0.04f * model;
        UiKit.Shape(world, group.transform, "Collar", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.75f, 0.25f, 0.75f), Steel, new Vector3(90, 0, 0));
        UiKit.Shape(world, group.transform, "Bit", ShapeKind.Cone, new Vector3(0, 0, 0.1f + length * 0.5f), new Vector3(width, length, width), colour, new Vector3(90, 0, 0));
        // Along the cone's upper side, leaning in toward the tip.
        float lean = MathF.Atan2(width * 0.5f, length) * 180f / MathF.PI;
        UiKit.Shape(world, group.transform, "Ridge", ShapeKind.Cube, new Vector3(0, width * 0.25f, 0.1f + length * 0.5f),
            new Vector3(0.07f, 0.07f, length * 1.02f), Steel, new Vector3(lean, 0, 0));
        return group;
    }

    /// <summary>Where the treads touch the floor, at their four ends, in the model's own units.</summary>
    public static readonly Vector3[] WheelPoints =
    [
        new(-0.95f, 0.3f, 1.1f), new(0.95f, 0.3f, 1.1f), new(-0.95f, 0.3f, -1.1f), new(0.95f, 0.3f, -1.1f),
    ];

    /// <summary>
    /// The showroom's floor plate on the plinth (a "Ground" mesh whose material reads painted tracks) and
    /// four wheel points under <paramref name="showcase"/>, whose turning draws the treads' tracks into it.
    /// </summary>
    public static WheelTracks ShowroomTracks(World world, Transform showcase)
    {
        var floor = world.Create("Floor Plate", new Vector3(0, 0.004f, 0));
        floor.layer = Layers.GroundIndex;
        var mesh = MeshBuilder.Grid(3.8f, 3.8f, 20, 20);
        floor.AddComponent<MeshRenderer>().mesh = mesh;
        floor.GetComponent<MeshRenderer>()!.material = new Material("floor plate") { color = Colour.FromHex("#5a4334") };
        floor.AddComponent<MeshCollider>().sharedMesh = mesh;

        var wheels = new Transform[WheelPoints.Length];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = world.Create("Wheel" + i, WheelPoints[i], showcase).transform;
        var tracks = floor.AddComponent<WheelTracks>();
        tracks._terrains = floor;
        tracks._wheel = wheels;
        // Texture coordinates run 1 / 3.8 a metre: a dab as wide as a tread, darkening over a dozen frames.
        tracks._brushSize = 0.045f;
        tracks._brushStrength = 0.08f;
        return tracks;
    }

    private static GameObject Tank(World world, Transform parent, string name, Colour colour, int model)
    {
        var group = world.Create(name, parent);
        group.transform.localPosition = new Vector3(0, 1.0f, -1.05f);
        float d = 0.45f + 0.05f * model;
        UiKit.Shape(world, group.transform, "Drum", ShapeKind.Cylinder, Vector3.Zero, new Vector3(d, 0.9f + 0.06f * model, d), colour, new Vector3(0, 0, 90));
        UiKit.Shape(world, group.transform, "Band", ShapeKind.Cylinder, Vector3.Zero, new Vector3(d * 1.08f, 0.08f, d * 1.08f), Steel, new Vector3(0, 0, 90));
        return group;
    }
}
