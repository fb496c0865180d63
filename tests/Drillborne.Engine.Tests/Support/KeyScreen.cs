using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>A screen of controls whose presses land in one call log, played a frame at a time with scripted keys.</summary>
public class KeyScreen
{
    public readonly Rig Rig = new();
    public readonly CallLog Target;

    public KeyScreen() => Target = Rig.Object("target").AddComponent<CallLog>();

    /// <summary>A button at <paramref name="at"/> that logs <paramref name="name"/> when pressed.</summary>
    public Button Button(string name, Vector2 at, Transform? parent = null)
    {
        var b = Rig.Object(name, new Vector3(at, 0), parent).AddComponent<Button>();
        b.size = new Vector2(200, 80);
        b.Bind(Target, nameof(CallLog.Hit), name);
        return b;
    }

    public Control? Focused => Rig.World.Ui.Keyboard.Focused;

    public void Frame(Action<ScriptedInput>? keys = null)
    {
        keys?.Invoke(Rig.Input);
        Rig.Host.Frame();
    }
}
