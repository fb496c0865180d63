using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>Builds the look of a drilling vehicle from primitive shapes; forward (+z) is where the drill points.</summary>
public static class VehicleModel
{
    public static GameObject Build(World world, Transform? parent, string name, Colour body, Colour drill, Colour tank)
    {
        var root = world.Create(name, parent);
        var t = root.transform;
        UiKit.Shape(world, t, "Hull", ShapeKind.Cube, new Vector3(0, 0.55f, 0), new Vector3(1.6f, 0.8f, 2.2f), body);
        UiKit.Shape(world, t, "Cab", ShapeKind.Cube, new Vector3(0, 1.15f, -0.35f), new Vector3(1.1f, 0.5f, 0.9f), Colour.Lerp(body, Colour.White, 0.25f));
        UiKit.Shape(world, t, "Window", ShapeKind.Cube, new Vector3(0, 1.18f, 0.12f), new Vector3(0.9f, 0.3f, 0.05f), Colour.FromHex("#8fd3f4"));
        UiKit.Shape(world, t, "TreadLeft", ShapeKind.Cube, new Vector3(-0.95f, 0.3f, 0), new Vector3(0.35f, 0.5f, 2.4f), Colour.FromHex("#2b2b30"));
        UiKit.Shape(world, t, "TreadRight", ShapeKind.Cube, new Vector3(0.95f, 0.3f, 0), new Vector3(0.35f, 0.5f, 2.4f), Colour.FromHex("#2b2b30"));
        UiKit.Shape(world, t, "Tank", ShapeKind.Cylinder, new Vector3(0, 1.0f, -1.05f), new Vector3(0.5f, 0.9f, 0.5f), tank, new Vector3(0, 0, 90));
        UiKit.Shape(world, t, "DrillCollar", ShapeKind.Cylinder, new Vector3(0, 0.55f, 1.2f), new Vector3(0.7f, 0.25f, 0.7f), Colour.FromHex("#4a4d55"), new Vector3(90, 0, 0));
        UiKit.Shape(world, t, "Drill", ShapeKind.Cone, new Vector3(0, 0.55f, 1.35f), new Vector3(0.65f, 1.2f, 0.65f), drill, new Vector3(90, 0, 0));
        return root;
    }
}
