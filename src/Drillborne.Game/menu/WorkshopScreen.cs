using System.Globalization;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The workshop's screen around the <see cref="UpgradeParts"/>: it prepares the workshop whenever the screen
/// comes up (the fitted models browsed, the bars growing from zero, the ability list built), and shows what
/// the workshop itself does not: the balances, the browsed model's name and level, its ability, the caption
/// of the buy control (unlock or upgrade), the price in red while the balance falls short, whether the
/// browsed model is the fitted one, and, before buying, what the next step changes: each stat bar's gain is
/// drawn ahead of the bar with "+N" beside it (what fitting it changes, for a model at the top level).
/// Every purchase and fitting goes through the workshop. Sits on the screen's panel, so it refreshes only
/// while the screen is up.
/// </summary>
public sealed class WorkshopScreen : Behaviour
{
    public static readonly Colour GainInk = Colour.FromHex("#7ee07e");
    public static readonly Colour LossInk = Colour.FromHex("#ff7b6b");
    public static readonly Colour TabOn = Colour.FromHex("#f2a03d");
    public static readonly Colour TabOff = Colour.FromHex("#4a4d55");
    public static readonly Colour PriceInk = Colour.FromHex("#1d140c");
    /// <summary>Price ink while the balance does not cover it.</summary>
    public static readonly Colour ShortInk = Colour.FromHex("#c0392b");

    public UpgradeParts? workshop;
    public Text? coins, gems;
    public Text? modelName, level, ability;
    /// <summary>Caption of the buy control (unlock or upgrade).</summary>
    public Text? buyCaption;
    public Button? confirmButton;
    public Text? confirmCaption;
    public Button?[] tabs = new Button?[4];
    /// <summary>Bars behind the stat bars reaching to the stat after the next step, in kind order.</summary>
    public Slider?[] gains = new Slider?[4];
    /// <summary>"+N" beside each stat bar, in kind order.</summary>
    public Text?[] gainTexts = new Text?[4];
    /// <summary>Labels of the ability signs, one per model index.</summary>
    public Text?[] abilitySigns = new Text?[PartCatalog.ModelsPerKind];
    /// <summary>The screen this one was opened from: hidden while the workshop is up, shown again on the way back.</summary>
    public GameObject? menu;
    /// <summary>What opening the screen also does (the workshop's first-visit prompt).</summary>
    public Action? opened;

    private long _lastFrame = -2;
    private Vehicle? _listed;
    private int[] _listedCounts = Array.Empty<int>();
    private (int Kind, int Model, int Level, Vector4 Stats) _previewFor = (-1, -1, -1, default);
    private Vehicle? _preview;

    protected override void OnFrame()
    {
        // A gap in the frames this screen saw means it has just come up again.
        if (Time.frameCount - _lastFrame > 1) Prepare();
        _lastFrame = Time.frameCount;
        Refresh();
    }

    private void Prepare()
    {
        if (workshop is null) return;
        workshop.reopen();
        ListAbilities();
    }

    /// <summary>Rebuilds the ability list when the vehicle or its ability counts changed since it was built.</summary>
    private void ListAbilities()
    {
        if (workshop is null) return;
        workshop.GeneratePassiveUI();
        _listed = workshop.vehicle;
        _listedCounts = (int[])workshop.vehicle.abilitycount.Clone();
    }

    /// <summary>Brings every shown value up to date with the store and the workshop.</summary>
    public void Refresh()
    {
        int gold = Store.GetInt(PrefKeys.Gold);
        int gemCount = Store.GetInt(PrefKeys.Gems);
        if (coins is not null) coins.text = gold.ToString(CultureInfo.InvariantCulture);
        if (gems is not null) gems.text = gemCount.ToString(CultureInfo.InvariantCulture);
        if (workshop is null) return;

        if (!ReferenceEquals(_listed, workshop.vehicle) || !_listedCounts.AsSpan().SequenceEqual(workshop.vehicle.abilitycount)) ListAbilities();

        int kind = Math.Clamp(workshop.partsselct, 0, 3);
        int model = workshop.Browsed(kind);
        int lv = workshop.BrowsedLevel(kind);
        var part = workshop.Record(kind, model);

        for (int k = 0; k < tabs.Length; k++)
            if (tabs[k] is { } tab) tab.color = k == kind ? TabOn : TabOff;

        if (model is >= 0 and < PartCatalog.ModelsPerKind)
        {
            if (modelName is not null) modelName.text = LangFormat.Format(World, TextIds.WorkshopModels[kind][model]);
            for (int i = 0; i < abilitySigns.Length; i++)
                if (abilitySigns[i] is { } sign && workshop.Record(kind, i) is { } other)
                    sign.text = LangFormat.Format(World, TextIds.WorkshopAbilityTexts[(int)other.abt].Name);
        }
        if (level is not null) level.text = LangFormat.Format(World, TextIds.WorkshopLevel, lv);
        if (ability is not null && part is not null)
            ability.text = LangFormat.Format(World, TextIds.WorkshopAbilityAtMax) + " " + LangFormat.Format(World, TextIds.WorkshopAbilityTexts[(int)part.abt].Name);
        if (buyCaption is not null) buyCaption.text = LangFormat.Format(World, lv == 0 ? TextIds.WorkshopUnlock : TextIds.WorkshopUpgrade);

        bool fitted = lv > 0 && workshop.Fitted(kind) == model;
        if (confirmButton is not null) confirmButton.interactable = !fitted;
        if (confirmCaption is not null) confirmCaption.text = LangFormat.Format(World, fitted ? TextIds.WorkshopFitted : TextIds.WorkshopFit);

        if (part is not null && lv < UpgradeParts.MaxLevel && workshop.costtext is { } price)
        {
            bool gem = part.gemcost[lv] != 0;
            int cost = gem ? part.gemcost[lv] : part.coincost[lv];
            price.color = (gem ? gemCount : gold) >= cost ? PriceInk : ShortInk;
        }

        ShowGains(kind, model, lv);
    }

    /// <summary>
    /// Draws, on every stat bar, what the vehicle would have after the next step of the browsed model (which
    /// also fits it); at the top level, after fitting it.
    /// </summary>
    private void ShowGains(int kind, int model, int lv)
    {
        if (workshop is null) return;
        var now = workshop.vehicle;
        // The preview is made again only when the browsed step or the fitted vehicle's stats changed.
        int target = lv < UpgradeParts.MaxLevel ? lv + 1 : lv;
        var key = (kind, model, target, new Vector4(now.drilldamage, now.MAXHP, now.speed, now.MaxFuel));
        if (_previewFor != key)
        {
            _previewFor = key;
            _preview = workshop.Preview(kind, model, target);
        }
        var after = _preview;
        for (int k = 0; k < gains.Length; k++)
        {
            float current = UpgradeParts.Stat(now, k);
            float delta = after is null ? 0f : UpgradeParts.Stat(after, k) - current;
            if (MathF.Abs(delta) < 0.05f) delta = 0f;
            if (gains[k] is { } bar) bar.value = current + MathF.Max(delta, 0f);
            if (gainTexts[k] is not { } text) continue;
            // The label keeps its place in the row when it shows nothing, so the bars stay lined up.
            string amount = MathF.Abs(delta).ToString("0.#", CultureInfo.InvariantCulture);
            text.text = delta == 0f ? "" : LangFormat.Format(World, delta > 0f ? TextIds.WorkshopGain : TextIds.WorkshopLoss, amount);
            text.color = delta > 0f ? GainInk : LossInk;
        }
    }

    /// <summary>Brings the workshop's screen up in place of the screen it is opened from.</summary>
    public void open()
    {
        menu?.SetActive(false);
        if (World.FindAll<PanelStack>().FirstOrDefault() is { } stack) stack.Push(gameObject, PanelMode.Replace, Leave);
        else gameObject.SetActive(true);
        opened?.Invoke();
    }

    /// <summary>Back control: the bars stop, the screen leaves (and the panel stack, if it is on one), and the menu comes back.</summary>
    public void back()
    {
        Leave();
        foreach (var stack in World.FindAll<PanelStack>())
            if (stack.Close(gameObject)) return;
        gameObject.SetActive(false);
    }

    /// <summary>What leaving does, by the back control or the back key.</summary>
    private bool Leave()
    {
        workshop?.openupgrade(false);
        menu?.SetActive(true);
        return true;
    }
}
