using System.Collections;
using System.Globalization;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The upgrade workshop of the menu scene, and the holder of the game's one <see cref="Vehicle"/>.
///
/// The menu's workshop runs the first-start block, builds the vehicle from the saved level strings and
/// chosen models, and hands it to the global workshop object: a copy of <see cref="CloneTemp"/> tagged
/// Globel, made once and kept across scene loads, from which the run controller takes the vehicle. The
/// copy carries its own UpgradeParts, which only holds that vehicle (it is recognised by its tag) and
/// takes part in the background reload.
///
/// On the workshop screen the player browses the five models of each part kind (wrapping around), buys
/// and upgrades them in coins or gems (the saved level string is rewritten whole, one digit per model),
/// fits owned models, and watches the four stat bars grow toward the vehicle's stats while the screen is
/// open (<see cref="openupg"/>). The ability list shows every ability the fitted parts carry at level 5,
/// the highest count first.
/// </summary>
public sealed class UpgradeParts : Behaviour
{
    /// <summary>Frame rate the workshop asks the host for.</summary>
    public const int TargetFrameRate = 60;
    /// <summary>The highest level of a model; its reward is the model's ability.</summary>
    public const int MaxLevel = 5;
    /// <summary>Share of a bar's distance covered per physics step: about 50 steps to the stat.</summary>
    public const float BarStep = 0.02f;
    /// <summary>Seconds the purchase effect stays before it is destroyed.</summary>
    public const float EffectSeconds = 3.5f;
    /// <summary>Seconds in the background after which returning reloads the start scene.</summary>
    public const float ReloadAfterSeconds = 5f;

    // ---- state ----------------------------------------------------------------------------

    /// <summary>Part kind being browsed, 0 to 3 (drill, body, engine, fuel tank).</summary>
    public int partsselct;
    /// <summary>Browsed model of each kind, 0 to 4.</summary>
    public int iDrill, iBody, iEngine, iFuel;
    /// <summary>The assembled vehicle of the game; the one on the global workshop object is the run's.</summary>
    public Vehicle vehicle = new();
    /// <summary>Per-step change of the four status bars, in kind order.</summary>
    public float[] values = new float[4];
    /// <summary>Ability lines currently shown.</summary>
    public List<GameObject> sortlist = new();
    /// <summary>The status bars animate only while set.</summary>
    public bool openupg;
    /// <summary>The global workshop object.</summary>
    public GameObject? clone;
    /// <summary>The application is in the background.</summary>
    public bool c;
    /// <summary>Seconds counted while in the background.</summary>
    public float t;

    // ---- scene settings -------------------------------------------------------------------

    /// <summary>Browsing display objects of models 0 to 4 per kind; each carries a <see cref="VehicleP"/>.</summary>
    public GameObject?[] DrillP = new GameObject?[PartCatalog.ModelsPerKind];
    public GameObject?[] BodyP = new GameObject?[PartCatalog.ModelsPerKind];
    public GameObject?[] EngineP = new GameObject?[PartCatalog.ModelsPerKind];
    public GameObject?[] Fuelp = new GameObject?[PartCatalog.ModelsPerKind];
    /// <summary>Drill display objects the workshop keeps hidden.</summary>
    public GameObject?[] DrillP2 = new GameObject?[PartCatalog.ModelsPerKind];
    /// <summary>Assembled vehicle models, one per body model, each with a <see cref="Partsholder"/>.</summary>
    public GameObject?[] BodyP2 = new GameObject?[PartCatalog.ModelsPerKind];
    /// <summary>The four status bars, in kind order: damage, armour, speed, fuel.</summary>
    public Slider? Drill, Body, Engine, Fuel;
    /// <summary>Base level, and base level plus upgrade bonus, of the browsed model.</summary>
    public Slider? Baseslider, Upgradeslider;
    public GameObject? lockicon, confrimbtn, Upgradebtn, MAXLV;
    /// <summary>Currency icon beside the price: entry 0 coins, entry 1 gems.</summary>
    public GameObject?[] imags = new GameObject?[2];
    /// <summary>Price of the next level.</summary>
    public Text? costtext;
    /// <summary>Name of the browsed stat.</summary>
    public Text? partna;
    /// <summary>Highlight of the selected part-kind tab, in kind order.</summary>
    public GameObject?[] buttons = new GameObject?[4];
    /// <summary>Ability sign, one per model index.</summary>
    public GameObject?[] abicon = new GameObject?[PartCatalog.ModelsPerKind];
    /// <summary>Templates of the ability lines, one per ability type in <see cref="Abilitytype"/> order.</summary>
    public GameObject?[] abilitylist = new GameObject?[5];
    /// <summary>Where ability lines are placed.</summary>
    public GameObject? parent;
    /// <summary>Shown when the vehicle has no passive ability.</summary>
    public GameObject? partnat;
    /// <summary>Purchase effect template, and where its copies are placed.</summary>
    public GameObject? upgradeeffect, pparent;
    public SoundSource? buy;
    /// <summary>The scene's language loader; its table gives the labels.</summary>
    public SwapLang? swapLang;
    /// <summary>The lab of the menu scene; it receives the rocket ability's time after every rebuild.</summary>
    public Lab? l;
    /// <summary>Template of the global workshop object; carries an UpgradeParts.</summary>
    public GameObject? CloneTemp;

    // The global workshop object is made once per world (a world is one running game), so the flag is
    // kept in the world's slots.
    private sealed class GlobalWorkshopMade;

    /// <summary>The global workshop object has been made in this world.</summary>
    public bool IsHaveUsed
    {
        get => World.Slots.Has<GlobalWorkshopMade>();
        private set
        {
            if (value) World.Slots.Set(new GlobalWorkshopMade());
            else World.Slots.Clear<GlobalWorkshopMade>();
        }
    }

    /// <summary>This is the copy on the global workshop object, not a workshop of the menu.</summary>
    private bool IsGlobal => gameObject.CompareTag(Tags.Globel);

    protected override void OnCreate()
    {
        World.Screen.neverSleep = true;
        World.Screen.targetFrameRate = TargetFrameRate;
    }

    protected override void OnStart()
    {
        // The global object's copy only keeps the vehicle it is handed.
        if (IsGlobal) return;

        if (FirstStart.Apply(Store)) Log.Info("first start: progress initialised");

        iDrill = Store.GetInt(PrefKeys.PartsDrill);
        iBody = Store.GetInt(PrefKeys.PartsBody);
        iEngine = Store.GetInt(PrefKeys.PartsEngine);
        iFuel = Store.GetInt(PrefKeys.PartsFuel);

        vehicle = new Vehicle();
        values = new float[4];

        if (IsHaveUsed) clone = FindGlobal();
        else MakeGlobal();

        vehicledata();
        selectmodel(0);
    }

    private void MakeGlobal()
    {
        if (CloneTemp is null)
        {
            Log.Error("UpgradeParts: no template for the global workshop object");
            return;
        }
        var copy = Instantiate(CloneTemp, transform.position, transform.rotation);
        copy.name = CloneTemp.name;
        copy.tag = Tags.Globel;
        copy.SetActive(true);
        var holder = copy.GetComponent<UpgradeParts>() ?? copy.AddComponent<UpgradeParts>();
        holder.vehicle = vehicle;
        IsHaveUsed = true;
        World.KeepAcrossLoads(copy);
        clone = copy;
    }

    private GameObject? FindGlobal()
    {
        var found = World.FindWithTag(Tags.Globel);
        if (found is null) Log.Error("UpgradeParts: the global workshop object is gone");
        return found;
    }

    // ---- the vehicle ----------------------------------------------------------------------

    /// <summary>
    /// Rebuilds the vehicle from the chosen model and saved level of every kind, hands it to the global
    /// workshop object and the lab, and counts the maximised models into Unlock.
    /// </summary>
    public void vehicledata()
    {
        var parts = new List<VehicleP>(4);
        foreach (var kind in Kinds)
        {
            int model = Store.GetInt(kind.ChosenKey);
            var part = Record(kind.Index, model);
            if (part is null)
            {
                Log.Error($"UpgradeParts: no part record for {kind.Kind} model {model}");
                continue;
            }
            part.upgradelevel = LevelOf(Store.GetString(kind.LevelKey), model);
            parts.Add(part);
        }

        vehicle.vparts = parts.ToArray();
        vehicle.setvalue();
        vehicle.returnabilty();
        vehicle.fuelbouns();

        var global = clone?.GetComponent<UpgradeParts>();
        if (global is not null) global.vehicle = vehicle;

        RocketTime();

        checkmax();
    }

    /// <summary>
    /// The vehicle as it would be with model <paramref name="model"/> of kind <paramref name="kind"/> fitted
    /// at <paramref name="level"/> and the other kinds as saved, built in the vehicle's own order from
    /// copies of the part records (the scene's records and the game's vehicle stay as they are). Null when
    /// a record is missing.
    /// </summary>
    public Vehicle? Preview(int kind, int model, int level)
    {
        var parts = new VehicleP[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++)
        {
            int m = k == kind ? model : Fitted(k);
            var record = Record(k, m);
            if (record is null) return null;
            parts[k] = new VehicleP
            {
                vparts = record.vparts,
                baselevel = record.baselevel,
                abt = record.abt,
                upgradelevel = k == kind ? level : LevelOf(Store.GetString(Kinds[k].LevelKey), m),
            };
        }
        var v = new Vehicle { vparts = parts };
        v.setvalue();
        v.returnabilty();
        v.fuelbouns();
        return v;
    }

    /// <summary>Hands the lab (the scene's, where none was set) the rocket ability's time of the vehicle as it now stands.</summary>
    private void RocketTime()
    {
        var lab = l is not null && !l.IsDestroyed ? l : World.FindAll<Lab>().FirstOrDefault();
        lab?.setrocket(vehicle.supertime());
    }

    /// <summary>Counts the models at level 5 over the four level strings and stores the count in Unlock.</summary>
    public void checkmax()
    {
        int count = 0;
        foreach (var kind in Kinds)
        {
            var levels = Store.GetString(kind.LevelKey);
            for (int i = 0; i < PartCatalog.ModelsPerKind; i++)
                if (LevelOf(levels, i) == MaxLevel) count++;
        }
        Store.SetInt(PrefKeys.Unlock, count);
    }

    // ---- browsing -------------------------------------------------------------------------

    /// <summary>Selects part kind <paramref name="i"/> (a tab) and refreshes the panel.</summary>
    public void selectparts(int i)
    {
        partsselct = i;
        selectmodel(0);
    }

    /// <summary>
    /// Moves the browsed model of the selected kind by <paramref name="dir"/> (−1, +1; 0 only refreshes),
    /// wrapping past either end, and shows its level, price and controls.
    /// </summary>
    public void selectmodel(int dir)
    {
        int k = partsselct;
        if (k < 0 || k >= Kinds.Length)
        {
            btnselect();
            return;
        }
        var kind = Kinds[k];
        var list = DisplayList(k);

        SetShown(At(list, Browsed(k)), false);
        int index = Browsed(k) + dir;
        if (index > PartCatalog.ModelsPerKind - 1) index = 0;
        if (index < 0) index = PartCatalog.ModelsPerKind - 1;
        SetBrowsed(k, index);
        SetShown(At(list, index), true);

        if (partna is not null) partna.text = Label(kind.LabelKey);

        int level = LevelOf(Store.GetString(kind.LevelKey), index);
        var part = Record(k, index);

        SetShown(lockicon, false);
        if (part is not null)
        {
            if (Baseslider is not null) Baseslider.value = part.baselevel;
            part.upgradelevel = level;
            if (Upgradeslider is not null) Upgradeslider.value = part.baselevel + UpgradeBonus(level);
        }
        resetdisplay();

        if (level < MaxLevel && part is not null)
        {
            bool gem = part.Isgem();
            SetShown(At(imags, 1), gem);
            SetShown(At(imags, 0), !gem);
            if (costtext is not null)
                costtext.text = (gem ? part.returngemcost() : part.returncoincost()).ToString(CultureInfo.InvariantCulture);
        }

        SetShown(MAXLV, false);
        if (level == 0)
        {
            SetShown(lockicon, true);
            SetShown(confrimbtn, false);
            SetShown(Upgradebtn, true);
        }
        else
        {
            SetShown(confrimbtn, true);
            SetShown(Upgradebtn, true);
            if (level == MaxLevel)
            {
                SetShown(Upgradebtn, false);
                SetShown(MAXLV, true);
                displayabilityicon(index);
            }
        }

        btnselect();
    }

    /// <summary>The bonus a level adds to the base level on the upgrade bar: 0 locked, L − 1 owned, 3 at the top.</summary>
    public static int UpgradeBonus(int level) => level switch
    {
        <= 0 => 0,
        >= MaxLevel => MaxLevel - 2,
        _ => level - 1,
    };

    // ---- purchase and fitting -------------------------------------------------------------

    /// <summary>
    /// Buys the next level of the browsed model (the unlock from level 0). A bought model is fitted at
    /// once. The level string is stored again whether or not anything was bought.
    /// </summary>
    public void upgrades()
    {
        int k = partsselct;
        if (k < 0 || k >= Kinds.Length) return;
        var kind = Kinds[k];
        int index = Browsed(k);
        string levels = Store.GetString(kind.LevelKey);
        int level = LevelOf(levels, index);

        bool bought = false;
        var part = Record(k, index);
        if (level <= MaxLevel - 1 && part is not null)
        {
            part.upgradelevel = level;
            if (part.purchause())
            {
                level++;
                bought = true;
            }
        }

        Store.SetString(kind.LevelKey, WithLevel(levels, index, level));

        if (bought)
        {
            Store.SetInt(kind.ChosenKey, index);
            updatemodel();
            vehicledata();
            updatestatusslider();
            buy?.Play();
            upgradeeff();
        }

        selectmodel(0);
    }

    /// <summary>
    /// A level string with <paramref name="level"/> at position <paramref name="model"/>: every other
    /// position is copied as it stands, so the string keeps its five characters.
    /// </summary>
    public static string WithLevel(string levels, int model, int level)
    {
        var chars = new char[PartCatalog.ModelsPerKind];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = i == model ? level.ToString(CultureInfo.InvariantCulture)[0] : i < levels.Length ? levels[i] : '0';
        return new string(chars);
    }

    /// <summary>Fits the browsed model of the selected kind.</summary>
    public void confirm()
    {
        int k = partsselct;
        if (k < 0 || k >= Kinds.Length) return;
        Store.SetInt(Kinds[k].ChosenKey, Browsed(k));
        updatemodel();
        vehicledata();
        updatestatusslider();
    }

    /// <summary>Prepares the workshop as its screen opens: the fitted models browsed, bars growing from zero.</summary>
    public void reopen()
    {
        iDrill = Store.GetInt(PrefKeys.PartsDrill);
        iBody = Store.GetInt(PrefKeys.PartsBody);
        iEngine = Store.GetInt(PrefKeys.PartsEngine);
        iFuel = Store.GetInt(PrefKeys.PartsFuel);
        selectmodel(0);
        updatemodel();
        resetstatues();
        openupg = true;
    }

    /// <summary>Switches the bar animation on or off.</summary>
    public void openupgrade(bool o) => openupg = o;

    // ---- model display --------------------------------------------------------------------

    /// <summary>Shows the fitted vehicle (the saved body with its saved drill and tank) and the browsed models.</summary>
    public void updatemodel()
    {
        int body = Store.GetInt(PrefKeys.PartsBody);
        for (int b = 0; b < PartCatalog.ModelsPerKind; b++)
        {
            var model = At(BodyP2, b);
            SetShown(model, false);
            if (b != body || model is null) continue;
            model.SetActive(true);
            var holder = model.GetComponent<Partsholder>();
            holder?.showdrills();
            holder?.showtanks();
        }
        for (int i = 0; i < PartCatalog.ModelsPerKind; i++)
        {
            SetShown(At(DrillP, i), false);
            SetShown(At(DrillP2, i), false);
            if (i == iDrill) SetShown(At(DrillP, i), true);
        }
        for (int i = 0; i < PartCatalog.ModelsPerKind; i++)
        {
            SetShown(At(BodyP, i), i == iBody);
            SetShown(At(EngineP, i), i == iEngine);
            SetShown(At(Fuelp, i), i == iFuel);
        }
    }

    // ---- status bars ----------------------------------------------------------------------

    /// <summary>Sets each bar's per-step change so that it reaches the vehicle's stat in about 50 steps.</summary>
    public void updatestatusslider()
    {
        for (int k = 0; k < Kinds.Length; k++)
        {
            var bar = Bar(k);
            values[k] = bar is null ? 0f : (bar.value - Stat(vehicle, k)) * BarStep;
        }
    }

    /// <summary>Empties the four bars and starts them growing toward the stats.</summary>
    public void resetstatues()
    {
        for (int k = 0; k < Kinds.Length; k++)
            if (Bar(k) is { } bar) bar.value = 0f;
        updatestatusslider();
    }

    /// <summary>One step of the bar animation: each bar moves by its change until it would pass the stat, then rests on it.</summary>
    public void updateui()
    {
        for (int k = 0; k < Kinds.Length; k++)
        {
            var bar = Bar(k);
            if (bar is null) continue;
            float stat = Stat(vehicle, k);
            float step = values[k];
            if ((step < 0f && bar.value < stat) || (step >= 0f && bar.value > stat)) bar.value -= step;
            else bar.value = stat;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (openupg && !IsGlobal) updateui();
    }

    /// <summary>The vehicle's stat that bar <paramref name="kind"/> shows: damage, hull, speed, fuel.</summary>
    public static float Stat(Vehicle v, int kind) => kind switch
    {
        0 => v.drilldamage,
        1 => v.HP,
        2 => v.speed,
        _ => v.fuel,
    };

    // ---- ability list ---------------------------------------------------------------------

    /// <summary>
    /// Builds the ability list: one line per ability the fitted parts carry at level 5, the highest count
    /// first and equal counts in ability order; the no-ability notice when there is none.
    /// </summary>
    public void GeneratePassiveUI()
    {
        resetPassiveUI();
        var counts = (int[])vehicle.returnabilty().Clone();
        for (int n = 4; n >= 1; n--)
        {
            for (int j = 0; j < counts.Length; j++)
            {
                if (counts[j] != n) continue;
                var template = At(abilitylist, j);
                if (template is null) continue;
                var line = parent is null ? Instantiate(template) : Instantiate(template, parent.transform);
                line.SetActive(true);
                line.GetComponent<abilytext>()?.Addtext(n, swapLang?.Fields!);
                sortlist.Add(line);
            }
        }
        SetShown(partnat, sortlist.Count == 0);
    }

    /// <summary>Destroys the shown ability lines.</summary>
    public void resetPassiveUI()
    {
        foreach (var line in sortlist) Destroy(line);
        sortlist = new List<GameObject>();
    }

    // ---- small displays -------------------------------------------------------------------

    /// <summary>Places the purchase effect on the upgrade control and removes it a little later.</summary>
    public void upgradeeff()
    {
        if (upgradeeffect is null || Upgradebtn is null) return;
        var copy = Instantiate(upgradeeffect, Upgradebtn.transform.position, Quaternion.Identity, pparent?.transform);
        copy.SetActive(true);
        Destroy(copy, EffectSeconds);
    }

    /// <summary>Highlights the tab of the selected kind.</summary>
    public void btnselect()
    {
        foreach (var b in buttons) SetShown(b, false);
        SetShown(At(buttons, partsselct), true);
    }

    /// <summary>Hides every ability sign.</summary>
    public void resetdisplay()
    {
        foreach (var icon in abicon) SetShown(icon, false);
    }

    /// <summary>Shows ability sign <paramref name="i"/>.</summary>
    public void displayabilityicon(int i) => SetShown(At(abicon, i), true);

    // ---- background reload ----------------------------------------------------------------

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            Log.Info("进入后台");
            c = true;
            StartSequence(BackgroundCounter());
        }
        else
        {
            Log.Info("进入前台");
            c = false;
            if (t >= ReloadAfterSeconds) World.Scenes.Load(0);
        }
    }

    /// <summary>Counts the seconds spent in the background, until the application returns.</summary>
    private IEnumerator BackgroundCounter()
    {
        t = 0f;
        while (c)
        {
            t += 1f;
            yield return Waits.RealSeconds(1f);
        }
    }

    // ---- lookups --------------------------------------------------------------------------

    /// <summary>
    /// The level of one model read from a level string: the digit at the model's index. A string too short
    /// or holding something else there reads as level 0 (locked); the workshop only ever writes five digits.
    /// </summary>
    public static int LevelOf(string levels, int model)
    {
        if (model < 0 || model >= levels.Length) return 0;
        char ch = levels[model];
        return ch is >= '0' and <= '9' ? ch - '0' : 0;
    }

    /// <summary>The part record of model <paramref name="model"/> of kind <paramref name="kind"/>, if the scene has one.</summary>
    public VehicleP? Record(int kind, int model) => At(DisplayList(kind), model)?.GetComponent<VehicleP>();

    /// <summary>The browsed model of a kind.</summary>
    public int Browsed(int kind) => kind switch
    {
        0 => iDrill,
        1 => iBody,
        2 => iEngine,
        _ => iFuel,
    };

    private void SetBrowsed(int kind, int index)
    {
        switch (kind)
        {
            case 0: iDrill = index; break;
            case 1: iBody = index; break;
            case 2: iEngine = index; break;
            default: iFuel = index; break;
        }
    }

    /// <summary>The fitted model of a kind, as saved.</summary>
    public int Fitted(int kind) => kind is >= 0 and < 4 ? Store.GetInt(Kinds[kind].ChosenKey) : 0;

    /// <summary>The saved level of the browsed model of a kind.</summary>
    public int BrowsedLevel(int kind) =>
        kind is >= 0 and < 4 ? LevelOf(Store.GetString(Kinds[kind].LevelKey), Browsed(kind)) : 0;

    private GameObject?[] DisplayList(int kind) => kind switch
    {
        0 => DrillP,
        1 => BodyP,
        2 => EngineP,
        _ => Fuelp,
    };

    /// <summary>The status bar of a kind.</summary>
    public Slider? Bar(int kind) => kind switch
    {
        0 => Drill,
        1 => Body,
        2 => Engine,
        _ => Fuel,
    };

    /// <summary>A label's text from the language table; the key itself while there is no table.</summary>
    private string Label(string key)
    {
        var table = swapLang?.Fields;
        if (table is null) return key;
        if (table.TryGetValue(key, out var text)) return text;
        Log.Error($"UpgradeParts: the language table has no text \"{key}\"");
        return key;
    }

    private static T? At<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && !go.IsDestroyed) go.SetActive(shown);
    }

    private readonly record struct KindKeys(int Index, Vparts Kind, string LevelKey, string ChosenKey, string LabelKey);

    /// <summary>The four part kinds in workshop order with their saved keys and stat labels.</summary>
    private static readonly KindKeys[] Kinds =
    {
        new(0, Vparts.Drill, PrefKeys.DrillLevel, PrefKeys.PartsDrill, TextIds.WorkshopDamage),
        new(1, Vparts.Body, PrefKeys.BodyLevel, PrefKeys.PartsBody, TextIds.WorkshopArmor),
        new(2, Vparts.Wheel, PrefKeys.EngineLevel, PrefKeys.PartsEngine, TextIds.WorkshopSpeed),
        new(3, Vparts.GasTank, PrefKeys.FuelLevel, PrefKeys.PartsFuel, TextIds.WorkshopFuel),
    };
}
