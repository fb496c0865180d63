using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The keyboard focus sorts the controls and panels out of the shown list once per gathering and reads only
/// their flags in the frames after; its candidates must equal those of a focus that sorts the list afresh,
/// whatever is shown, hidden, enabled or made uninteractable in between.
/// </summary>
public sealed class KeyboardFocusListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Candidates_kept_across_frames_equal_those_of_a_fresh_sort(int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var target = rig.Object("target").AddComponent<CallLog>();
        var controls = new List<Control>();
        var panels = new List<Panel>();
        var objects = new List<GameObject>();
        for (int d = 0; d < 3; d++)
        {
            var dialog = rig.Object($"dialog {d}", new Vector3(360, 640, 0));
            panels.Add(dialog.AddComponent<Panel>());
            objects.Add(dialog);
            for (int b = 0; b < 4; b++)
            {
                var go = rig.Object($"button {d}.{b}", new Vector3(200 + 80 * b, 300 + 200 * d, 0), dialog.transform);
                Control c = b == 3 ? go.AddComponent<Toggle>() : go.AddComponent<Button>();
                c.Bind(target, nameof(CallLog.Hit), $"{d}.{b}");
                controls.Add(c);
                objects.Add(go);
            }
            rig.Object($"label {d}", default, dialog.transform).AddComponent<Text>();
        }
        var loose = rig.Object("loose button", new Vector3(360, 100, 0)).AddComponent<Button>();
        controls.Add(loose);
        objects.Add(loose.gameObject);

        var random = new Random(seed);
        for (int i = 0; i < 300; i++)
        {
            switch (random.Next(7))
            {
                case 0: { var c = controls[random.Next(controls.Count)]; c.interactable = !c.interactable; break; }
                case 1: { var c = controls[random.Next(controls.Count)]; c.focusable = !c.focusable; break; }
                case 2: { var c = controls[random.Next(controls.Count)]; c.enabled = !c.enabled; break; }
                case 3: { var p = panels[random.Next(panels.Count)]; p.raycastTarget = !p.raycastTarget; break; }
                case 4: { var go = objects[random.Next(objects.Count)]; go.SetActive(!go.activeSelf); break; }
                case 5: { var p = panels[random.Next(panels.Count)]; p.enabled = !p.enabled; break; }
                default: break;
            }
            rig.Host.Frame();

            AssertCandidatesAsFresh(world);
        }
    }

    /// <summary>
    /// The candidates are picked again only when the shown list or a widget flag (enabled, presses,
    /// interactable, focusable, a slider's mode) changed; they must equal a fresh pick's after every frame of
    /// random flag flips (also flips made twice, back to where they were), shows, hides and new controls.
    /// </summary>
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
            AssertCandidatesAsFresh(world);
        }
    }

    private static void AssertCandidatesAsFresh(World world)
    {
        var shown = new List<Widget>();
        world.Ui.CollectVisible(shown);
        var fresh = new KeyboardFocus();
        fresh.Update(shown, world.Ui.FrontStart, world.Ui.Panels?.Front, new InputState());
        Assert.Equal(fresh.Candidates, world.Ui.Keyboard.Candidates);
    }
}
