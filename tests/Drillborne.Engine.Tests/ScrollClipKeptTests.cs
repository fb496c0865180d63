/*
 * Drives a nested pair of scroll views through seeded random changes and, after each one, compares
 * what the long-lived UI system gathers with what a newly built one gathers from the same world.
 * Both systems work on the same widgets, so the first result has to be copied out before the
 * second walk starts. The seed fixes the whole run, which makes a failing round repeatable.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// A gathering with scroll views is kept while every view has the rectangle it clipped to; the shown list and
/// every widget's clip must equal a fresh walk's after random scrolls of an outer view (which move an inner
/// one), moves and resizes of the views, screen size changes, rows shown, hidden, disabled and added, and
/// frames in between.
/// </summary>
public sealed class ScrollClipKeptTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_clips_equal_a_fresh_walk_through_random_scrolls_moves_and_resizes(int seed)
    {
        var rig = new Rig();
        var world = rig.World;
        var random = new Random(seed);
        float F(float range) => (float)(random.NextDouble() * range);

        var outer = rig.Object("outer", new Vector3(360, 640, 0)).AddComponent<ScrollView>();
        outer.size = new Vector2(500, 600);
        var outerContent = rig.Object("outer content", default, outer.transform).AddComponent<VerticalStack>();
        outerContent.size = new Vector2(500, 0);
        outerContent.fitToContent = true;
        outer.content = outerContent;
        // The inner view is itself an item in the outer stack, so scrolling or moving the outer
        // view shifts the inner clip without anything being set on the inner view.
        var inner = rig.Object("inner", default, outerContent.transform).AddComponent<ScrollView>();
        inner.size = new Vector2(400, 250);
        var innerContent = rig.Object("inner content", default, inner.transform).AddComponent<VerticalStack>();
        innerContent.size = new Vector2(400, 0);
        innerContent.fitToContent = true;
        inner.content = innerContent;
        var rows = new List<Button>();
        // Also called during the rounds, so the content keeps growing. Heights run from 60 to 140,
        // which makes the stacks uneven.
        void Row(Transform parent)
        {
            var b = rig.Object("row" + rows.Count, default, parent).AddComponent<Button>();
            b.size = new Vector2(380, 60 + F(80));
            rows.Add(b);
        }
        for (int i = 0; i < 6; i++) Row(outerContent.transform);
        for (int i = 0; i < 8; i++) Row(innerContent.transform);
        // Belongs to neither view, so the comparison also covers a widget with no scroll view
        // above it.
        rig.Object("outside", new Vector3(100, 100, 0)).AddComponent<Image>();
        rig.Host.Frame();

        for (int round = 0; round < 400; round++)
        {
            var row = rows[random.Next(rows.Count)];
            // Values 7 to 9 reach the default branch or add a row; a frame runs in two rounds of
            // ten, so several changes often pile up between frames.
            switch (random.Next(10))
            {
                case 0: outer.scroll = new Vector2(0, F(900)); break;
                case 1: inner.scroll = new Vector2(0, F(900)); break;
                case 2: outer.transform.position = new Vector3(300 + F(120), 600 + F(80), 0); break;
                case 3: inner.size = new Vector2(300 + F(200), 150 + F(200)); break;
                case 4: world.Screen.width = 600 + (int)F(400); world.Screen.height = 1000 + (int)F(500); break;
                case 5: row.gameObject.SetActive(!row.gameObject.activeSelf); break;
                case 6: row.enabled = !row.enabled; break;
                case 7: Row(random.Next(2) == 0 ? outerContent.transform : innerContent.transform); break;
                default: rig.Host.Frame(); break;
            }
            world.Ui.UpdateLayout();
            var shown = new List<Widget>();
            world.Ui.CollectVisible(shown);
            // ToList reads the clips now. A lazy query would run after the fresh walk and compare
            // that walk's clips with themselves.
            var clips = shown.Select(w => w.clipRect).ToList();
            var fresh = new List<Widget>();
            // A new system has no earlier gathering to reuse, so its walk serves as the reference.
            new UiSystem(world).CollectVisible(fresh);
            // The comparison is by position, so the order of the widgets must match as well as the
            // set.
            Assert.Equal(fresh, shown);
            Assert.Equal(fresh.Select(w => w.clipRect), clips);
        }
    }
}
