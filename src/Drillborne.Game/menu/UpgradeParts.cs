using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The upgrade workshop of the menu scene, and the holder of the game's one <see cref="Vehicle"/>.
///
/// The menu's workshop runs the first-start block, builds the vehicle from the saved level strings and
/// chosen models, and hands it to the global workshop object: a copy of <see cref="CloneTemp"/> tagged
/// Globel, made once and kept across scene loads, from which the run controller takes the vehicle. The
/// copy carries its own UpgradeParts, which only holds that vehicle (it is recognised by its tag).
///
/// Browsing, purchases, the stat bars and the ability list come with the workshop screen; this class holds
/// what the creation of the menu scene needs.
/// </summary>
public sealed class UpgradeParts : Behaviour
{
    /// <summary>Frame rate the workshop asks the host for.</summary>
    public const int TargetFrameRate = 60;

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

    /// <summary>
    /// Rebuilds the vehicle from the chosen model and saved level of every kind, hands it to the global
    /// workshop object and counts the maximised models into Unlock.
    /// </summary>
    public void vehicledata()
    {
        var parts = new List<VehicleP>(4);
        foreach (var kind in Kinds)
        {
            int model = Store.GetInt(kind.ChosenKey);
            var display = ModelAt(ModelList(kind.Kind), model);
            var part = display?.GetComponent<VehicleP>();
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

        // The lab receives the rocket ability's time once the menu has one.

        checkmax();
    }

    /// <summary>Counts the models at level 5 over the four level strings and stores the count in Unlock.</summary>
    public void checkmax()
    {
        int count = 0;
        foreach (var kind in Kinds)
        {
            var levels = Store.GetString(kind.LevelKey);
            for (int i = 0; i < PartCatalog.ModelsPerKind; i++)
                if (LevelOf(levels, i) == 5) count++;
        }
        Store.SetInt(PrefKeys.Unlock, count);
    }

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

    private GameObject?[] ModelList(Vparts kind) => kind switch
    {
        Vparts.Drill => DrillP,
        Vparts.Body => BodyP,
        Vparts.Wheel => EngineP,
        _ => Fuelp,
    };

    private static GameObject? ModelAt(GameObject?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    private readonly record struct KindKeys(Vparts Kind, string LevelKey, string ChosenKey);

    /// <summary>The four part kinds in workshop order with their saved keys.</summary>
    private static readonly KindKeys[] Kinds =
    {
        new(Vparts.Drill, PrefKeys.DrillLevel, PrefKeys.PartsDrill),
        new(Vparts.Body, PrefKeys.BodyLevel, PrefKeys.PartsBody),
        new(Vparts.Wheel, PrefKeys.EngineLevel, PrefKeys.PartsEngine),
        new(Vparts.GasTank, PrefKeys.FuelLevel, PrefKeys.PartsFuel),
    };
}
