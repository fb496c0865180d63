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

            var shown = new List<Widget>();
            world.Ui.CollectVisible(shown);
            var fresh = new KeyboardFocus();
            fresh.Update(shown, world.Ui.FrontStart, world.Ui.Panels?.Front, new InputState(), typingInField: false);
            Assert.Equal(fresh.Candidates, world.Ui.Keyboard.Candidates);
        }
    }
}
