using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The menu scene's main menu: shows the fitted vehicle, the gems and the best depth (the menu manager
/// keeps the coin counter and leads into the play scene). The workshop of the same scene prepares the
/// saved progress and the vehicle.
/// </summary>
public sealed class TitleScreen : Behaviour
{
    public Text? best;
    public Text? gems;
    /// <summary>Assembled vehicle models, one per body model; the saved body is shown with its saved drill and tank.</summary>
    public GameObject?[] models = Array.Empty<GameObject?>();

    protected override void OnStart()
    {
        ShowFitted();
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void ShowFitted()
    {
        int body = Store.GetInt(PrefKeys.PartsBody);
        for (int i = 0; i < models.Length; i++)
        {
            var model = models[i];
            if (model is null) continue;
            model.SetActive(i == body);
            if (i != body) continue;
            var holder = model.GetComponent<Partsholder>();
            holder?.showdrills();
            holder?.showtanks();
        }
    }

    // What the labels were last given and from what: a frame in which the record, the gems, the language's
    // text and the labels themselves are as they were formats nothing (the texts would be the same).
    private string? _bestShown, _bestTemplate, _gemsShown;
    private int _bestReach, _gemsCount;

    private void Refresh()
    {
        if (best is not null)
        {
            int reach = Store.GetInt(PrefKeys.MeterReach);
            string template = LangFormat.Format(World, TextIds.TitleBest);
            if (!ReferenceEquals(best.text, _bestShown) || reach != _bestReach || !ReferenceEquals(template, _bestTemplate))
            {
                best.text = _bestShown = LangFormat.Format(World, TextIds.TitleBest, reach);
                _bestReach = reach;
                _bestTemplate = template;
            }
        }
        if (gems is not null)
        {
            int count = Store.GetInt(PrefKeys.Gems);
            if (!ReferenceEquals(gems.text, _gemsShown) || count != _gemsCount)
            {
                gems.text = _gemsShown = count.ToString(CultureInfo.InvariantCulture);
                _gemsCount = count;
            }
        }
    }

    /// <summary>Quit control.</summary>
    public void Quit() => World.Screen.Quit();
}
