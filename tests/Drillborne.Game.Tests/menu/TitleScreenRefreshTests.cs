using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// The main menu formats its record, gems and coins labels only when something they show from changed; whatever
/// changes (the record, the gems, the language, or the labels' texts written from elsewhere), after each
/// frame they read what formatting them afresh gives.
/// </summary>
public class TitleScreenRefreshTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_record_gems_and_coins_labels_read_as_freshly_formatted_through_random_changes(int seed)
    {
        var stage = new MenuStage();
        var (game, world, store) = (stage.Game, stage.World, stage.Store);
        stage.Frames(3);
        var title = Assert.Single(world.FindAll<TitleScreen>());
        var manager = Assert.Single(world.FindAll<UIManager>());
        Assert.NotNull(manager.Money_Text);
        Assert.NotNull(title.best);
        Assert.NotNull(title.gems);
        var random = new Random(seed);
        string[] languages = ["en", "de", "es", "fr"];

        for (int step = 0; step < 200; step++)
        {
            switch (random.Next(5))
            {
                case 0: store.SetInt(PrefKeys.MeterReach, random.Next(3) == 0 ? store.GetInt(PrefKeys.MeterReach) : random.Next(5000)); break;
                case 1:
                    if (random.Next(2) == 0) store.SetInt(PrefKeys.Gems, random.Next(300));
                    else store.SetInt(PrefKeys.Gold, random.Next(9000));
                    break;
                case 2: LangLabels.Find(world)!.sawp(languages[random.Next(languages.Length)]); break;
                case 3:
                    // Another writer puts text of its own (or an equal copy of what is shown) into a label.
                    var label = random.Next(3) switch { 0 => title.best!, 1 => title.gems!, _ => manager.Money_Text! };
                    label.text = random.Next(2) == 0 ? "other" : new string(label.text.AsSpan());
                    break;
            }
            game.Host.Frame();
            Assert.Equal(LangFormat.Format(world, TextIds.TitleBest, store.GetInt(PrefKeys.MeterReach)), title.best!.text);
            Assert.Equal(store.GetInt(PrefKeys.Gems).ToString(CultureInfo.InvariantCulture), title.gems!.text);
            Assert.Equal(store.GetInt(PrefKeys.Gold).ToString(CultureInfo.InvariantCulture), manager.Money_Text!.text);
        }
    }
}
