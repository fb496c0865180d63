using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The keyboard focus picks its candidates again only when the shown list or a widget flag (enabled, presses,
/// interactable, focusable, a slider's mode) changed; they must equal a fresh pick's after every frame of
/// random flag flips (also flips made twice, back to where they were), shows, hides and new controls.
/// </summary>
public sealed class KeyboardFocusKeptTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Candidates_kept_while_nothing_changed_equal_a_fresh_pick(int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var random = new Random(seed);
        var controls = new List<Control>();
        var panel = rig.Object("panel", new Vector3(360, 640, 0)).AddComponent<Panel>();
        void Make()
        {
            var go = rig.Object("c" + controls.Count, new Vector3(100 + controls.Count * 20, 200, 0), random.Next(2) == 0 ? panel.transform : null);
            Control c = random.Next(3) == 0 ? go.AddComponent<Slider>() : go.AddComponent<Button>();
            controls.Add(c);
        }
        for (int i = 0; i < 10; i++) Make();

        for (int round = 0; round < 400; round++)
        {
            var c = controls[random.Next(controls.Count)];
            switch (random.Next(9))
            {
                case 0: if (c is Slider s) s.mode = s.mode == SliderMode.Control ? SliderMode.Display : SliderMode.Control; break;
                case 1: c.interactable = !c.interactable; break;
                case 2: c.focusable = !c.focusable; break;
                case 3: c.enabled = !c.enabled; break;
                case 4: panel.raycastTarget = !panel.raycastTarget; break;
                case 5: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
                case 6:
                    c.interactable = !c.interactable;
                    c.interactable = !c.interactable;
                    break;
                case 7: if (controls.Count < 40) Make(); break;
                default: break;
            }
            rig.Host.Frame();
            var shown = new List<Widget>();
            world.Ui.CollectVisible(shown);
            var fresh = new KeyboardFocus();
            fresh.Update(shown, world.Ui.FrontStart, world.Ui.Panels?.Front, new InputState(), typingInField: false);
            Assert.Equal(fresh.Candidates, world.Ui.Keyboard.Candidates);
        }
    }
}
