using System.Collections;
using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The menu scene's manager: one live manager at a time, the coin counter, the redirect of the very first
/// start into the play scene (so that the first run is the tutorial run), the switch between the menu's
/// panels, the loading screen with its rotating tips that leads into a run, the older choose/unlock/fit
/// dialogs for drills, bodies and fuel tanks, and the display of the depth achievement.
/// The dialogs keep their unlocked and fitted flags for the life of the manager only; the one value they
/// save is the coin balance. The saved part progress belongs to the workshop.
/// It also raises the first-visit prompts of the workshop, the lab and the achievements, each once until
/// the tutorials are reset.
/// </summary>
public sealed class UIManager : Behaviour
{
    /// <summary>What a model of the dialogs costs per step of its number: model n costs n × this.</summary>
    public const int DialogPricePerModel = 2500;
    /// <summary>Seconds the cover stays up before the play scene loads.</summary>
    public const float CoverSeconds = 0.1f;
    /// <summary>The lifetime depth the achievement display assumes before its first read.</summary>
    public const int DepthBeforeRead = 1900;
    /// <summary>The depths at which the achievement's ranks 1 to 5 end (the last one completes it).</summary>
    public static IReadOnlyList<int> RankDepths { get; } = [1000, 2500, 7500, 15000, 30000];

    /// <summary>Copy of the saved coin balance, refreshed every frame.</summary>
    public int Money;
    /// <summary>Shows <see cref="Money"/>.</summary>
    public Text? Money_Text;
    /// <summary>Menu panels that <see cref="btnreturn"/> switches between.</summary>
    public List<GameObject?> panels = new();
    /// <summary>The loading tips; exactly one is shown at a time.</summary>
    public List<Text?> tips = new();
    /// <summary>Shown just before the play scene loads.</summary>
    public GameObject? cover;
    /// <summary>The loading screen, shown when loading starts.</summary>
    public GameObject? fakeload;
    /// <summary>The loading screen's progress bar (0 to 1 over the sequence).</summary>
    public Slider? loadbar;
    /// <summary>Copy of the saved firstPlayThrough, read at start.</summary>
    public int firstPlaythrough;

    /// <summary>Chosen model of the drill, body and fuel dialogs: 1 to 3 once chosen, 0 before the first choice.</summary>
    public int index, index_Body, index_Fuel;

    public int Unlocked_Drill_1, Unlocked_Drill_2, Unlocked_Drill_3;
    public int Unlocked_Body_1, Unlocked_Body_2, Unlocked_Body_3;
    public int Unlocked_Fuel_1, Unlocked_Fuel_2, Unlocked_Fuel_3;
    public int Equiped_Drill_1, Equiped_Drill_2, Equiped_Drill_3;
    public int Equiped_Body_1, Equiped_Body_2, Equiped_Body_3;
    public int Equiped_Fuel_1, Equiped_Fuel_2, Equiped_Fuel_3;

    // The drill dialog.
    public Text? costDrill;
    public Text? Confirm_Text;
    public GameObject? Yes_Btn, No_Btn, Okay_Btn, Confirm_Btn, Unlock_btn, Selected;
    public GameObject? Drill_Stats_Panel, Unlock_Drill_Panel;
    public GameObject? Player_Drill_1, Player_Drill_2, Player_Drill_3;
    // The body dialog.
    public Text? Confirm_Bodies_Text;
    public GameObject? Yes_Bodies_Btn, No_Bodies_Btn, Okay_Bodies_Btn, Confirm_Bodies_Btn, Unlock_Bodies_btn, Selected_Bodies;
    public GameObject? Body_Stats_Panel, Unlock_Body_Panel;
    public GameObject? Player_Body_1, Player_Body_2, Player_Body_3;
    // The fuel tank dialog.
    public Text? Confirm_Fuel_Text;
    public GameObject? Yes_Fuel_Btn, No_Fuel_Btn, Okay_Fuel_Btn, Confirm_Fuel_Btn, Unlock_Fuel_btn, Selected_Fuel;
    public GameObject? Fuel_Stats_Panel, Unlock_Fuel_Panel;
    public GameObject? Player_Fuel_1, Player_Fuel_2, Player_Fuel_3;

    /// <summary>The depth achievement's rank flags.</summary>
    public bool[] Achie1_Ranks = new bool[5];
    public Text? Achie1_Rank_Text, Achie1_Description_Text, Achie1_Progress_Text, Achie1_Reward_Text;
    public GameObject? Achie_1_Compplete;
    /// <summary>The depth rank shown, 0 to 4.</summary>
    public int counter_achie_1;
    /// <summary>The lifetime depth the achievement display last read.</summary>
    public int DrilledDepth = DepthBeforeRead;

    // ---- tutorial prompts: copies of their flags taken when a trigger runs, the panels, and what the workshop prompt hides.
    public int firstWorkShop, labPlayThrough, achievementPlayThrough;
    public GameObject? workshopTutorialPanel, labTutorialPanel, achievementTutorialPanel;
    /// <summary>The workshop's vehicle model and its upgrade panel, hidden while the workshop prompt is up.</summary>
    public GameObject? vehicleModel, upgradePanel;
    /// <summary>
    /// The menu's general tutorial (its object), made hidden and brought up at start only when the menu
    /// stays: on the way into the tutorial run it is neither shown nor marked as seen.
    /// </summary>
    public GameObject? tutorial;

    /// <summary>True from the start of the loading sequence until the scene changes.</summary>
    public bool loading;
    // Where the loading sequence stands, for its bar: the tip step, the steps in all, when the wait began and how long it is.
    private int _loadStep, _loadSteps = 1;
    private double _waitFrom;
    private float _waitFor = 1f;

    /// <summary>The live manager of a world, if any (kept in the world's slots: one per running game).</summary>
    public static UIManager? _instance(World world) => world.Slots.Get<UIManager>();

    protected override void OnCreate()
    {
        var live = _instance(World);
        if (live is not null && live != this && live.gameObject.Exists())
        {
            Destroy(gameObject);
            return;
        }
        World.Slots.Set(this);
    }

    protected override void OnStart()
    {
        firstPlaythrough = Store.GetInt(PrefKeys.firstPlayThrough);
        // The prompts were made shown, so that their typed labels took their copies of the flags with the
        // scene; they wait hidden for their triggers.
        foreach (var prompt in new[] { workshopTutorialPanel, labTutorialPanel, achievementTutorialPanel }) prompt?.SetActive(false);
        // The load takes effect after this frame, so every object of the menu still starts first.
        if (firstPlaythrough == 0) World.Scenes.Load(Scenes.DeformtestScene.Name);
        else tutorial?.SetActive(true);
    }

    private string? _moneyShown;
    private int _moneyShownFor;

    protected override void OnFrame()
    {
        Money = Store.GetInt(PrefKeys.Gold);
        // Written again only when the bank or the label changed since (the text would be the same).
        if (Money_Text is not null && (!ReferenceEquals(Money_Text.text, _moneyShown) || Money != _moneyShownFor))
        {
            Money_Text.text = _moneyShown = Money.ToString(CultureInfo.InvariantCulture);
            _moneyShownFor = Money;
        }
        if (loading && loadbar is not null) loadbar.value = LoadProgress;
    }

    // ---- panels ---------------------------------------------------------------------------------

    /// <summary>Shows menu panel <paramref name="id"/> and hides the others; an id outside the list hides them all.</summary>
    public void btnreturn(int id)
    {
        for (int i = 0; i < panels.Count; i++) panels[i]?.SetActive(i == id);
    }

    // ---- tutorial prompts -----------------------------------------------------------------------

    /// <summary>Opening the workshop: its prompt the first time, with the vehicle model and the upgrade panel out of the way.</summary>
    public void workShopTutorialTrigger()
    {
        firstWorkShop = Store.GetInt(PrefKeys.firstWorkShopPlayThrough);
        if (firstWorkShop != 0) return;
        vehicleModel?.SetActive(false);
        upgradePanel?.SetActive(false);
        workshopTutorialPanel?.SetActive(true);
        Store.SetInt(PrefKeys.firstWorkShopPlayThrough, 1);
    }

    /// <summary>The workshop prompt is done: the vehicle model and the upgrade panel come back.</summary>
    public void workShopTutFinished()
    {
        vehicleModel?.SetActive(true);
        upgradePanel?.SetActive(true);
    }

    /// <summary>Opening the lab: its prompt the first time.</summary>
    public void labTutorialTrigger()
    {
        labPlayThrough = Store.GetInt(PrefKeys.firstLabPlayThrough);
        if (labPlayThrough != 0) return;
        labTutorialPanel?.SetActive(true);
        Store.SetInt(PrefKeys.firstLabPlayThrough, 1);
    }

    /// <summary>Opening the achievements: their prompt the first time.</summary>
    public void AchieveTutorialTrigger()
    {
        achievementPlayThrough = Store.GetInt(PrefKeys.achieveLabPlayThrough);
        if (achievementPlayThrough != 0) return;
        achievementTutorialPanel?.SetActive(true);
        Store.SetInt(PrefKeys.achieveLabPlayThrough, 1);
    }

    /// <summary>Clears the prompt flags and the tutorial run's, so that all of them are shown again (the run at the next start of the menu).</summary>
    public void resetTut()
    {
        Store.SetInt(PrefKeys.achieveLabPlayThrough, 0);
        Store.SetInt(PrefKeys.firstLabPlayThrough, 0);
        Store.SetInt(PrefKeys.firstWorkShopPlayThrough, 0);
        Store.SetInt(PrefKeys.firstPlayThrough, 0);
    }

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Play control: the loading screen with two or three tips, then the play scene.</summary>
    public void LoadPlayScene()
    {
        // A second press while the screen loads would only run the tips twice over.
        if (loading) return;
        loading = true;
        fakeload?.SetActive(true);
        int count = Random.Range(2, 4);
        StartSequence(fakeloading(count));
    }

    /// <summary>How far the loading sequence has come, 0 to 1.</summary>
    public float LoadProgress
    {
        get
        {
            float within = _waitFor <= 0f ? 1f : (float)Math.Clamp((Time.time - _waitFrom) / _waitFor, 0.0, 1.0);
            return Math.Clamp((_loadStep + within) / _loadSteps, 0f, 1f);
        }
    }

    /// <summary>Shows <paramref name="count"/> tips in turn, each for a few seconds, then the cover, then loads the play scene.</summary>
    public IEnumerator fakeloading(int count)
    {
        _loadSteps = Math.Max(count, 1);
        for (int step = 0; step < count; step++)
        {
            int b = Store.GetInt(PrefKeys.tips);
            ShowTip(b, false);
            b = b + 1 >= tips.Count ? 0 : b + 1;
            Store.SetInt(PrefKeys.tips, b);
            ShowTip(b, true);
            _loadStep = step;
            _waitFrom = Time.time;
            _waitFor = Random.Range(2f, 3f) + (3 - count);
            yield return Waits.Seconds(_waitFor);
        }
        _loadStep = _loadSteps;
        if (loadbar is not null) loadbar.value = 1f;
        cover?.SetActive(true);
        yield return Waits.Seconds(CoverSeconds);
        World.Scenes.Load(Scenes.DeformtestScene.Name);
    }

    private void ShowTip(int i, bool shown)
    {
        if (i >= 0 && i < tips.Count && tips[i] is { } tip) tip.gameObject.SetActive(shown);
    }

    // ---- the part dialogs -----------------------------------------------------------------------

    /// <summary>The dialog price of model <paramref name="n"/> (1 to 3); 0 before a choice.</summary>
    public static int DialogPrice(int n) => n * DialogPricePerModel;

    public void LeftDrillChooseBtn() { index = Previous(index); DrillPrice(); }
    public void RightDrillChooseBtn() { index = Next(index); DrillPrice(); }
    public void LeftDrillChooseBtn_Body() => index_Body = Previous(index_Body);
    public void RightDrillChooseBtn_Body() => index_Body = Next(index_Body);
    public void LeftChooseBtn_Fuel() => index_Fuel = Previous(index_Fuel);
    public void RightChooseBtn_Fuel() => index_Fuel = Next(index_Fuel);

    private static int Previous(int n) => n - 1 < 1 ? 3 : n - 1;
    private static int Next(int n) => n + 1 > 3 ? 1 : n + 1;

    private void DrillPrice()
    {
        if (costDrill is null) return;
        int unlocked = index switch { 1 => Unlocked_Drill_1, 2 => Unlocked_Drill_2, _ => Unlocked_Drill_3 };
        costDrill.text = unlocked == 0 ? DialogPrice(index).ToString(CultureInfo.InvariantCulture) : "";
    }

    public void UnlockDrill() => Unlock(index, ref Unlocked_Drill_1, ref Unlocked_Drill_2, ref Unlocked_Drill_3, DrillDialog);
    public void UnlockBody() => Unlock(index_Body, ref Unlocked_Body_1, ref Unlocked_Body_2, ref Unlocked_Body_3, BodyDialog);
    public void UnlockFuel() => Unlock(index_Fuel, ref Unlocked_Fuel_1, ref Unlocked_Fuel_2, ref Unlocked_Fuel_3, FuelDialog);

    public void Okay_Btn_Method() => Okay(DrillDialog);
    public void Okay_Btn_Body_Method() => Okay(BodyDialog);
    public void Okay_Btn_Fuel_Method() => Okay(FuelDialog);

    public void ConfirmDrillBtn() => Fit(index, ref Equiped_Drill_1, ref Equiped_Drill_2, ref Equiped_Drill_3, DrillDialog);
    public void ConfirmBodyBtn() => Fit(index_Body, ref Equiped_Body_1, ref Equiped_Body_2, ref Equiped_Body_3, BodyDialog);
    public void ConfirmFuelBtn() => Fit(index_Fuel, ref Equiped_Fuel_1, ref Equiped_Fuel_2, ref Equiped_Fuel_3, FuelDialog);

    /// <summary>The scene objects of one dialog, read from the fields at each use.</summary>
    private readonly record struct Dialog(Text? Words, GameObject? Yes, GameObject? No, GameObject? Okay, GameObject? Confirm,
        GameObject? Unlock, GameObject? Selected, GameObject? Stats, GameObject? UnlockPanel, GameObject? Model1, GameObject? Model2, GameObject? Model3);

    private Dialog DrillDialog => new(Confirm_Text, Yes_Btn, No_Btn, Okay_Btn, Confirm_Btn, Unlock_btn, Selected,
        Drill_Stats_Panel, Unlock_Drill_Panel, Player_Drill_1, Player_Drill_2, Player_Drill_3);
    private Dialog BodyDialog => new(Confirm_Bodies_Text, Yes_Bodies_Btn, No_Bodies_Btn, Okay_Bodies_Btn, Confirm_Bodies_Btn, Unlock_Bodies_btn, Selected_Bodies,
        Body_Stats_Panel, Unlock_Body_Panel, Player_Body_1, Player_Body_2, Player_Body_3);
    private Dialog FuelDialog => new(Confirm_Fuel_Text, Yes_Fuel_Btn, No_Fuel_Btn, Okay_Fuel_Btn, Confirm_Fuel_Btn, Unlock_Fuel_btn, Selected_Fuel,
        Fuel_Stats_Panel, Unlock_Fuel_Panel, Player_Fuel_1, Player_Fuel_2, Player_Fuel_3);

    private void Unlock(int n, ref int unlocked1, ref int unlocked2, ref int unlocked3, Dialog d)
    {
        int price = DialogPrice(n);
        d.Yes?.SetActive(false);
        d.No?.SetActive(false);
        d.Okay?.SetActive(true);
        if (Money < price)
        {
            Say(d, TextIds.MenuDialogRefused);
            return;
        }
        Money -= price;
        Say(d, TextIds.MenuDialogCongrats);
        d.Confirm?.SetActive(true);
        d.Unlock?.SetActive(false);
        if (n == 1) unlocked1 = 1;
        else if (n == 2) unlocked2 = 1;
        else if (n == 3) unlocked3 = 1;
        Store.SetInt(PrefKeys.Gold, Money);
    }

    private void Okay(Dialog d)
    {
        d.Yes?.SetActive(true);
        d.No?.SetActive(true);
        d.Okay?.SetActive(false);
        Say(d, TextIds.MenuDialogAsk);
        d.Stats?.SetActive(true);
        d.UnlockPanel?.SetActive(false);
    }

    private static void Fit(int n, ref int fitted1, ref int fitted2, ref int fitted3, Dialog d)
    {
        if (n is < 1 or > 3) return;
        d.Selected?.SetActive(true);
        d.Confirm?.SetActive(false);
        fitted1 = n == 1 ? 1 : 0;
        fitted2 = n == 2 ? 1 : 0;
        fitted3 = n == 3 ? 1 : 0;
        d.Model1?.SetActive(n == 1);
        d.Model2?.SetActive(n == 2);
        d.Model3?.SetActive(n == 3);
    }

    private void Say(Dialog d, string id)
    {
        if (d.Words is not null) d.Words.text = LangFormat.Format(World, id);
    }

    // ---- the depth achievement ------------------------------------------------------------------

    /// <summary>Shows the depth achievement's rank, goal, progress and reward for the saved lifetime depth.</summary>
    public void Achievements()
    {
        DrilledDepth = Store.GetInt(PrefKeys.DrilledDepth);
        int d = DrilledDepth;
        int rank = 0;
        while (rank < RankDepths.Count && d >= RankDepths[rank]) rank++;
        for (int i = 0; i < Achie1_Ranks.Length; i++) Achie1_Ranks[i] = i == rank;
        if (rank >= RankDepths.Count)
        {
            foreach (var t in new[] { Achie1_Rank_Text, Achie1_Description_Text, Achie1_Progress_Text, Achie1_Reward_Text })
                if (t is not null) t.text = "";
            Achie_1_Compplete?.SetActive(true);
            return;
        }
        Achie_1_Compplete?.SetActive(false);
        counter_achie_1 = 0;
        for (int i = 0; i < Achie1_Ranks.Length; i++) if (Achie1_Ranks[i]) counter_achie_1 = i;
        int r = counter_achie_1;
        if (Achie1_Rank_Text is not null) Achie1_Rank_Text.text = LangFormat.Format(World, TextIds.MenuAchieveRank, r + 1);
        if (Achie1_Description_Text is not null) Achie1_Description_Text.text = LangFormat.Format(World, TextIds.MenuAchieveGoals[r]);
        if (Achie1_Progress_Text is not null) Achie1_Progress_Text.text = LangFormat.Format(World, TextIds.MenuAchieveProgress[r], d);
        if (Achie1_Reward_Text is not null) Achie1_Reward_Text.text = LangFormat.Format(World, TextIds.MenuAchieveRewards[r]);
    }
}
