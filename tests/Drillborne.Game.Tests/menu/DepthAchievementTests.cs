/*
 * Runs the menu manager's Achievements method on a stored depth and compares the rank flags, the
 * four texts and the completion sign that it sets. Stage stores the depth and creates the widgets
 * by hand in the world of a MenuStage; the display is not filled until a test calls Achievements.
 * Depths below 30000 select one of five ranks, while from 30000 no rank is active and the
 * completion sign shows.
 */
namespace Drillborne.Game.Tests;

/// <summary>The depth achievement display: the rank of a lifetime depth and its texts.</summary>
public sealed class DepthAchievementTests
{
    /// <summary>
    /// Each goal belongs to the next rank: 999 is still rank 0 and 1000 is already rank 1. Progress
    /// is written with plain digits, while goal and reward split five digits with a space, as in
    /// "7500/15000" beside "15 000".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "(1/5)", "Drive 1000 meters deep", "0/1000", "1000")]
    [InlineData(999, 0, "(1/5)", "Drive 1000 meters deep", "999/1000", "1000")]
    [InlineData(1000, 1, "(2/5)", "Drive 2500 meters deep", "1000/2500", "2500")]
    [InlineData(2499, 1, "(2/5)", "Drive 2500 meters deep", "2499/2500", "2500")]
    [InlineData(2500, 2, "(3/5)", "Drive 7500 meters deep", "2500/7500", "7500")]
    [InlineData(7500, 3, "(4/5)", "Drive 15 000 meters deep", "7500/15000", "15 000")]
    [InlineData(29999, 4, "(5/5)", "Drive 30 000 meters deep", "29999/30000", "30 000")]
    public void A_depth_below_30000_shows_its_rank_goal_progress_and_reward(int depth, int rank, string rankText, string goal, string progress, string reward)
    {
        var (s, m) = Stage(depth);
        m.Achievements();
        // Builds five flags of which only the one at the rank is true; rank 2 gives false, false,
        // true, false, false.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == rank), m.Achie1_Ranks);
        Assert.Equal(rank, m.counter_achie_1);
        Assert.Equal(depth, m.DrilledDepth);
        Assert.Equal(new[] { rankText, goal, progress, reward },
            new[] { m.Achie1_Rank_Text!.text, m.Achie1_Description_Text!.text, m.Achie1_Progress_Text!.text, m.Achie1_Reward_Text!.text });
        Assert.False(m.Achie_1_Compplete!.activeSelf);
        Assert.Equal(depth, s.Store.GetInt(PrefKeys.DrilledDepth)); // it only reads
    }

    [Theory]
    [InlineData(30000)]
    [InlineData(123456)]
    public void From_30000_metres_the_display_shows_the_completion_sign_with_empty_texts(int depth)
    {
        var (_, m) = Stage(depth);
        // The leftover text shows that the method clears the widget; without it, a text that was
        // empty from the start would pass as well.
        m.Achie1_Rank_Text!.text = "old";
        m.Achievements();
        Assert.All(m.Achie1_Ranks, Assert.False);
        Assert.True(m.Achie_1_Compplete!.activeSelf);
        Assert.All(new[] { m.Achie1_Rank_Text, m.Achie1_Description_Text, m.Achie1_Progress_Text, m.Achie1_Reward_Text }, t => Assert.Equal("", t!.text));
    }

    [Fact]
    public void Before_the_first_read_the_display_assumes_1900_metres()
    {
        var (_, m) = Stage(0);
        // Achievements has not been called, so the field still has its starting value and not the
        // stored 0.
        Assert.Equal(1900, m.DrilledDepth);
    }

    private static (MenuStage, UIManager) Stage(int depth)
    {
        var s = new MenuStage();
        s.Store.SetInt(PrefKeys.DrilledDepth, depth);
        var m = s.Manager;
        var world = s.World;
        m.Achie1_Rank_Text = world.Create("Rank").AddComponent<Engine.Text>();
        m.Achie1_Description_Text = world.Create("Goal").AddComponent<Engine.Text>();
        m.Achie1_Progress_Text = world.Create("Progress").AddComponent<Engine.Text>();
        m.Achie1_Reward_Text = world.Create("Reward").AddComponent<Engine.Text>();
        m.Achie_1_Compplete = world.Create("Complete");
        return (s, m);
    }
}
