using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// A dialog that comes up takes no press or key in the very frame it appears, so a tap meant for the game
/// (a drill tap as the result screen opens) never lands on the control that appeared under it.
/// </summary>
public sealed class DialogPressTests
{
    private sealed class Counter : Behaviour
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    private static (Rig Rig, GameObject Dialog, Button Button, Counter Target) Stage()
    {
        var rig = new Rig();
        var target = rig.Object("target").AddComponent<Counter>();
        var dialog = rig.Object("dialog", new Vector3(360, 640, 0));
        dialog.AddComponent<Panel>().size = new Vector2(500, 500);
        dialog.AddComponent<Animator>().SetBool("open", true);
        var button = rig.Object("again", new Vector3(360, 640, 0), dialog.transform).AddComponent<Button>();
        button.size = new Vector2(300, 100);
        button.Bind(target, nameof(Counter.Hit));
        dialog.SetActive(false);
        rig.Host.Frame();
        return (rig, dialog, button, target);
    }

    [Fact]
    public void A_press_made_in_the_frame_the_dialog_appears_does_not_click_its_control()
    {
        var (rig, dialog, button, target) = Stage();
        dialog.SetActive(true);
        rig.Input.Press(new Vector2(360, 640)); // the pointer goes down as the dialog comes up
        rig.Host.Frame();
        rig.Input.Release();
        rig.Host.Frame();
        Assert.Equal(0, target.Hits);

        // A press once it is up clicks as usual.
        rig.Input.Press(new Vector2(360, 640));
        rig.Host.Frame();
        rig.Input.Release();
        rig.Host.Frame();
        Assert.Equal(1, target.Hits);
    }

    [Fact]
    public void Enter_in_the_frame_the_dialog_appears_does_not_press_its_focused_control()
    {
        var (rig, dialog, _, target) = Stage();
        dialog.SetActive(true);
        rig.Input.Activate();
        rig.Host.Frame();
        Assert.Equal(0, target.Hits);
        rig.Input.Activate();
        rig.Host.Frame();
        Assert.Equal(1, target.Hits);
    }
}
