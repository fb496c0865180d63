using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The achievements panel: refreshes its lines and the badge on the menu at its creation (the badge is
/// refreshed only then; a claim does not hide it). It also carries the older total-depth ladder of five
/// ranks with its fixed English texts and coin rewards, reached only by its own controls, and three test
/// operations that write fixed values into the store.
/// </summary>
public sealed class Achievement : Behaviour
{
    public const int Ranks = 5;
    /// <summary>The older ladder's targets, ranks 1 to 5.</summary>
    public static IReadOnlyList<int> Targets { get; } = [1000, 2500, 7500, 15000, 30000];
    /// <summary>Coins the older ladder pays for ranks 1 to 5.</summary>
    public static IReadOnlyList<int> Payments { get; } = [1000, 2500, 5000, 7500, 10000];
    private static readonly string[] RankTexts = ["1", "2", "3", "4", "5"];
    private static readonly string[] TaskTexts =
        ["Drive 1000 meters deep", "Drive 2500 meters deep", "Drive 7500 meters deep", "Drive 15 000 meters deep", "Drive 300 000 meters deep"];
    private static readonly string[] Suffixes = ["/1000", "/2500", "/7500", "/15000", "/300 000"];
    private static readonly string[] RewardTexts = ["1000", "2500", "7500", "15 000", "30 000"];

    /// <summary>The lines, in display order.</summary>
    public Achieveobj[] aclist = [];
    /// <summary>The badge, shown while any line has a reward waiting (as found at the panel's creation).</summary>
    public GameObject? achishow;

    // The older total-depth ladder.
    /// <summary>Coin count after the last payment (also read at creation).</summary>
    public int gold;
    /// <summary>The rank marked as current.</summary>
    public bool[] Achie1_Ranks = new bool[Ranks];
    public Text? Achie1_Rank_Text, Achie1_Description_Text, Achie1_Progress_Text, Achie1_Reward_Text;
    /// <summary>Marker: a reward of the ladder is waiting.</summary>
    public GameObject? Achie_1_Compplete;
    /// <summary>The saved DrilledDepth as last read by the ladder.</summary>
    public int DrilledDepth;
    /// <summary>Index of the current rank.</summary>
    public int counter_achie_1;
    /// <summary>Copies of the five claimed flags.</summary>
    public int[] hasClaimedAchievement = new int[Ranks];
    /// <summary>Reward of rank k is waiting.</summary>
    public bool[] CanReward = new bool[Ranks];
    /// <summary>Reward of rank k may be offered (scene data; nothing else sets it).</summary>
    public bool[] loopArray = new bool[Ranks];
    public Slider? DepthSlider;
    public float dephSliderInt;
    /// <summary>The current rank's target.</summary>
    public float maxDist;
    /// <summary>Shown once the fifth reward has been claimed at 30000 metres or more.</summary>
    public GameObject? CompletedAcheivement;

    protected override void OnCreate()
    {
        gold = Store.GetInt(PrefKeys.Gold);
        dephSliderInt = 0.5f;
        checkachi();
    }

    /// <summary>Refreshes every line in order and the badge; a line that cannot refresh stops the rest.</summary>
    public void checkachi()
    {
        achishow?.SetActive(false);
        foreach (var line in aclist)
        {
            if (!line.Checkachie()) return;
            if (line.f) achishow?.SetActive(true);
        }
    }

    /// <summary>Test control: clears the fifth claimed flag of the older ladder.</summary>
    public void TestAchie() => Store.SetInt(PrefKeys.AchievementClaimed(5), 0);

    /// <summary>Test control: a lifetime depth of 28000 metres.</summary>
    public void TestDist() => Store.SetInt(PrefKeys.DrilledDepth, 28000);

    /// <summary>Test control: a lifetime depth of 5 metres.</summary>
    public void ResetDsitance() => Store.SetInt(PrefKeys.DrilledDepth, 5);

    /// <summary>Refreshes the older total-depth ladder from the store.</summary>
    public void Achievement_Drilled_Depth()
    {
        int d = Store.GetInt(PrefKeys.DrilledDepth);
        DrilledDepth = d;
        for (int k = 0; k < Ranks; k++) hasClaimedAchievement[k] = Store.GetInt(PrefKeys.AchievementClaimed(k + 1));

        for (int k = 0; k < Ranks; k++)
        {
            if (d >= Targets[k])
            {
                if (hasClaimedAchievement[k] == 0 && loopArray[k])
                {
                    Achie_1_Compplete?.SetActive(true);
                    CanReward[k] = true;
                }
                else if (k == Ranks - 1 && hasClaimedAchievement[k] == 1)
                {
                    CompletedAcheivement?.SetActive(true);
                }
            }
            else if (d >= (k == 0 ? int.MinValue : Targets[k - 1]))
            {
                Array.Clear(Achie1_Ranks);
                Achie1_Ranks[k] = true;
                if (k < Ranks - 1) Store.SetInt(PrefKeys.AchievementClaimed(k + 1), 0);
                break;
            }
        }

        counter_achie_1 = HighestMarked(Achie1_Ranks);
        int r = counter_achie_1;
        Achie1_Rank_Text?.text = RankTexts[r];
        Achie1_Description_Text?.text = TaskTexts[r];
        Achie1_Progress_Text?.text = d.ToString(CultureInfo.InvariantCulture) + Suffixes[r];
        Achie1_Reward_Text?.text = RewardTexts[r];
        maxDist = Targets[r];
        dephSliderInt = d / maxDist;
        Log.Info(dephSliderInt.ToString(CultureInfo.InvariantCulture));
        if (DepthSlider is not null)
        {
            DepthSlider.minValue = 0f;
            DepthSlider.maxValue = 1f;
            DepthSlider.value = dephSliderInt;
        }
    }

    /// <summary>Pays every waiting reward of the older ladder (no cap); logs "ERROR" unless rank 5's was among them.</summary>
    public void Achievement_1_Claim_Reward()
    {
        bool fifthPaid = false;
        for (int k = 0; k < Ranks; k++)
        {
            if (!CanReward[k]) continue;
            gold = Store.GetInt(PrefKeys.Gold) + Payments[k];
            Store.SetInt(PrefKeys.Gold, gold);
            hasClaimedAchievement[k] = 1;
            Store.SetInt(PrefKeys.AchievementClaimed(k + 1), 1);
            Achie_1_Compplete?.SetActive(false);
            CanReward[k] = false;
            loopArray[k] = false;
            if (k == Ranks - 1) fifthPaid = true;
        }
        if (!fifthPaid) Log.Info("ERROR");
        else if (DrilledDepth >= Targets[Ranks - 1]) CompletedAcheivement?.SetActive(true);
    }

    /// <summary>The highest marked rank, or the first when none is marked.</summary>
    internal static int HighestMarked(bool[] ranks)
    {
        for (int k = ranks.Length - 1; k >= 0; k--)
            if (ranks[k]) return k;
        return 0;
    }
}
