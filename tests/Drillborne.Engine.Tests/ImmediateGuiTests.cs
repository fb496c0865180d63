/*
 * Collects the draw commands of a small scene and checks which behaviours contributed, in what
 * order, and that an exception from one is logged without stopping those after it.
 */
namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Immediate-mode drawing: who is asked, in what order, and what one failing drawer costs.</summary>
public sealed class ImmediateGuiTests
{
    private sealed class Drawer : Behaviour, IImmediateGui
    {
        public string text = "";
        public bool fail;
        public void OnGui(ImmediateGui gui)
        {
            // Throws before any label is added, so a failing drawer leaves no command behind.
            if (fail) throw new InvalidOperationException("broken");
            gui.Label(1, 2, 3, 4, text);
        }
    }

    [Fact]
    public void Shown_enabled_drawers_draw_in_scene_order_and_a_failing_one_is_logged()
    {
        var rig = new Rig();
        rig.Object("a").AddComponent<Drawer>().text = "first";
        rig.Object("broken").AddComponent<Drawer>().fail = true;
        // Its text stays empty, but if it were asked to draw, the extra empty label would still
        // break the two-item comparison below.
        rig.Object("off").AddComponent<Drawer>().enabled = false;
        var hidden = rig.Object("hidden");
        hidden.AddComponent<Drawer>().text = "hidden";
        hidden.SetActive(false);
        // Placed after the failing drawer, so its label proves that collection went on past the
        // exception.
        rig.Object("b").AddComponent<Drawer>().text = "second";

        var gui = ImmediateGui.Collect(rig.World);

        Assert.Equal(new[] { "first", "second" }, gui.Commands.Select(c => c.Text));
        Assert.Equal(new GuiCommand(GuiCommandKind.Label, 1, 2, 3, 4, "first", null, false, true), gui.Commands[0]);
        Assert.Single(rig.Log.Lines, l => l.Error && l.Text.Contains("broken"));
    }
}
