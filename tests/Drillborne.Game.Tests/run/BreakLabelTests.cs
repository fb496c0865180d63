/*
 * Breaks a mine in a RunRig and checks what the floating label says, where it stands and when it
 * goes. Fixture builds the mine and its templates, and Break deals the fatal damage, waits for the
 * mine's object to vanish and lets the last coins land. Only then do the tests look up the label
 * and compare its text with Display.matchcoins, the coins counted for the run.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>A paying mine that breaks leaves a floating label telling its name and the coins it really paid.</summary>
public class BreakLabelTests
{
    private sealed class Fixture
    {
        public Fixture(int seed, int amount, string format)
        {
            // The callback takes its world from r, because the Rig property has no value until
            // this constructor call returns.
            Rig = new RunRig(seed: seed, build: r =>
            {
                var w = r.World;
                var parts = w.Create("parts");
                // The templates hang under an inactive parent. The label template must not turn up
                // in Labels, or a single break would seem to leave two labels and a worthless
                // block one.
                parts.SetActive(false);
                var bar = w.Create("bar template", parts.transform);
                bar.AddComponent<Slider>();
                var label = w.Create("label template", parts.transform);
                label.AddComponent<FloatingLabel>();
                var go = w.Create("mine", new Vector3(1, 0, -4));
                go.tag = Tags.Mine;
                Mine = go.AddComponent<Mine>();
                Mine.hp = 10f;
                Mine.amount = amount;
                Mine.barobj = bar;
                Mine.label = label;
                Mine.labelFormat = format;
                Mine.labelName = "Copper";
            });
        }

        public RunRig Rig { get; }
        public Mine Mine { get; private set; } = null!;

        /// <summary>
        /// Searches the world anew on each access, so it has to be read after Break.
        /// </summary>
        public List<FloatingLabel> Labels => Rig.World.FindAll<FloatingLabel>();

        public void Break()
        {
            Mine.damage(Mine.hp);
            Assert.True(Rig.Host.RunUntil(() => !Mine.gameObject.Exists(), 200));
            // The coin flights of the last payouts land in frames without a physics step.
            var time = Rig.World.Time;
            time.timeScale = 0f;
            Rig.Host.Frames(2);
            // Time must run again, since the label's rise and removal depend on it.
            time.timeScale = 1f;
        }
    }

    [Theory]
    [InlineData(1, 0, "+{0} {1}", "+{coins} Copper")]
    [InlineData(11, 4, "+{0} {1}", "+{coins} Copper")]
    [InlineData(12345, 4, "{1}: {0} coins", "Copper: {coins} coins")]
    public void The_label_names_the_ore_and_the_coins_it_paid_lucky_doubles_included(int seed, int luckyParts, string format, string expected)
    {
        var f = new Fixture(seed, amount: 5, format);
        f.Rig.WithAbility(Abilitytype.lucky, luckyParts);

        f.Break();

        var label = Assert.Single(f.Labels);
        int coins = f.Rig.Display.matchcoins;
        // An amount of 5 pays 50 coins when nothing is doubled, so more than 50 proves a doubled
        // instalment. This hangs on the seed: drawing random numbers in another order can fail
        // this line while the label is right.
        if (luckyParts > 0) Assert.True(coins > 50, "the seed gives a doubled instalment");
        Assert.Equal(expected.Replace("{coins}", coins.ToString()), label.text);
        Assert.Equal(f.Mine.transform.position, label.transform.position);
    }

    [Fact]
    public void A_worthless_block_leaves_no_label()
    {
        var f = new Fixture(1, amount: 0, "+{0} {1}");

        f.Break();

        Assert.Empty(f.Labels);
    }

    [Fact]
    public void A_format_that_cannot_be_filled_shows_the_coins_alone_with_one_log_line()
    {
        // The format asks for {2}, but only {0}, the coins, and {1}, the name, are filled.
        var f = new Fixture(1, amount: 5, "+{2} {1}");

        f.Break();

        Assert.Equal("+50", Assert.Single(f.Labels).text);
        Assert.Single(f.Rig.Game.Log.Errors, e => e.Contains("break label format"));
    }

    [Fact]
    public void The_label_floats_away_and_removes_itself()
    {
        var f = new Fixture(1, amount: 5, "+{0} {1}");
        f.Break();
        var label = Assert.Single(f.Labels);
        float risen = label.Risen;

        // Turns the label's lifetime into frames at 60 a second; the two extra frames make up for
        // the fraction that the cast cuts off.
        f.Rig.Host.Frames((int)(label.seconds * 60f) + 2);

        Assert.True(label.Risen > risen);
        Assert.False(label.gameObject.Exists());
    }

    [Theory]
    [InlineData("de", "+{coins} Kupfer")]
    [InlineData("fr", "+{coins} Cuivre")]
    [InlineData("en", "+{coins} Copper")]
    public void With_a_language_table_the_label_speaks_the_players_language(string code, string expected)
    {
        var f = new Fixture(1, amount: 5, "{1}: {0}");
        var loader = LangLabels.Loader(f.Rig.World);
        f.Rig.World.Store.SetString(PrefKeys.Lang, code);
        // The language code must be stored before this call, and the table loaded before the mine
        // breaks. The fixture's own format would give "Copper: 50", so the expected "+50 Copper"
        // shows that the table replaces the format as well as the name.
        loader.LoadLanguage();

        f.Break();

        var label = Assert.Single(f.Labels);
        Assert.Equal(expected.Replace("{coins}", f.Rig.Display.matchcoins.ToString()), label.text);
    }
}
