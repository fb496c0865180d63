using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>Entry points the front-ends use: the game's name, its scenes and the scene it starts in.</summary>
public static class GameApp
{
    public const string Title = "Drillborne";

    /// <summary>The menu scene; index 0 of the scene list.</summary>
    public const string StartScene = Scenes.UiScene.Name;

    /// <summary>Registers the scenes in build order: the menu scene first, then the play scene, then the
    /// developers' playground.</summary>
    public static void RegisterScenes(World world)
    {
        world.Layers.Define(Layers.Ground, Layers.GroundIndex);
        // Both game scenes carry the frame-rate overlay that the "DebugOverlay" key brings up.
        world.Scenes.Register(Scenes.UiScene.Name, w => { Scenes.UiScene.Build(w); Scenes.FrameOverlayBuilder.Build(w); });
        world.Scenes.Register(Scenes.DeformtestScene.Name, w => { Scenes.DeformtestScene.Build(w); Scenes.FrameOverlayBuilder.Build(w); });
        world.Scenes.Register(Scenes.PlaygroundScene.Name, Scenes.PlaygroundScene.Build);
    }
}

/// <summary>Tags and layers the scenes and behaviours use to find each other.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string MapsG = "MapsG";
    public const string Engine = "Engine";
    public const string Globel = "Globel";
    public const string Mine = "Mine";
    public const string DeformableMesh = "DeformableMesh";
    public const string MainCamera = "MainCamera";
}

public static class Layers
{
    public const string Ground = "Ground";
    public const int GroundIndex = 8;
}
