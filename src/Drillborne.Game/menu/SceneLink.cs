using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>A control target that loads a named scene.</summary>
public sealed class SceneLink : Behaviour
{
    public string scene = "";

    public void Go() => World.Scenes.Load(scene);
}
