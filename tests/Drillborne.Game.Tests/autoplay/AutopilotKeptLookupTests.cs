using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// The autopilot keeps the menu's shown buttons, workshop and lab between tree changes; whatever is shown,
/// hidden, made, moved or re-tagged, what it keeps is what a fresh walk over the world finds.
/// </summary>
public class AutopilotKeptLookupTests
{
    // The plain search: every root in the world's order, each one's shown buttons depth first.
    private static List<Button> Walked(World world)
    {
        var found = new List<Button>();
        foreach (var go in world.Objects)
            if (!go.IsDestroyed && go.transform.parent is null) Shown(go, found);
        return found;
    }

    private static void Shown(GameObject go, List<Button> into)
    {
        if (!go.activeSelf) return;
        foreach (var c in go.Components) if (c is Button b) into.Add(b);
        foreach (var child in go.transform.Children) Shown(child.gameObject, into);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_buttons_and_menu_parts_match_a_fresh_walk_through_random_changes(int seed)
    {
        var stage = new MenuStage();
        var (game, world) = (stage.Game, stage.World);
        var pilot = new Autopilot(world, seed);
        var random = new Random(seed);
        stage.Frames(5);

        for (int step = 0; step < 300; step++)
        {
            var objects = world.Objects;
            var pick = objects[random.Next(objects.Count)];
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    if (!pick.IsDestroyed) pick.SetActive(!pick.activeSelf);
                    break;
                case 2:
                    var made = world.Create("Extra" + step, random.Next(2) == 0 || pick.IsDestroyed ? null : pick.transform);
                    if (random.Next(2) == 0) made.AddComponent<Button>();
                    break;
                case 3:
                    if (!pick.IsDestroyed && pick.transform.parent is not null && random.Next(3) == 0) pick.transform.SetParent(null, false);
                    break;
                case 4:
                    if (pick.GetComponent<UpgradeParts>() is not null) pick.tag = pick.CompareTag(Tags.Globel) ? GameObject.Untagged : Tags.Globel;
                    else if (random.Next(20) == 0 && !pick.IsDestroyed && pick.name.StartsWith("Extra", StringComparison.Ordinal)) world.Destroy(pick);
                    break;
                default:
                    game.Host.Frame();
                    break;
            }
            // Asked twice between changes: the second answer comes from what was kept.
            for (int ask = 0; ask < 2; ask++)
            {
                Assert.Equal(Walked(world), pilot.AllShownButtons());
                Assert.Equal(Autopilot.FindMenuParts(world), pilot.MenuParts());
            }
        }
    }
}
