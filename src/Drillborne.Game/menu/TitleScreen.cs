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

    private void Refresh()
    {
        if (best is not null) best.text = LangFormat.Format(World, TextIds.TitleBest, Store.GetInt(PrefKeys.MeterReach));
        if (gems is not null) gems.text = Store.GetInt(PrefKeys.Gems).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Quit control.</summary>
    public void Quit() => World.Screen.Quit();
}
