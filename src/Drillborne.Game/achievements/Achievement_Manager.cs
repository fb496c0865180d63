using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The older three-line achievement panel: total depth, coins earned and blocks mined, each with five ranks
/// and a completion marker, in fixed English texts, and one claimable reward of 1000 coins. Reached only
/// through its own controls; it does nothing at creation or per frame.
///
/// The claim pays once per store, but it leaves its claimed mark set on every press, and a refresh of the
/// depth line between 1000 and 2499 metres pays 1000 coins for that mark and clears it again: a press
/// followed by a refresh pays each time.
/// </summary>
public sealed class Achievement_Manager : Behaviour
{
    public const int Ranks = 5;
    public const int Reward = 1000;
    /// <summary>Lower ends of ranks 2 to 5 and of the complete line.</summary>
    private static readonly int[] Bands = [1000, 2500, 7500, 15000, 300000];
    private static readonly string[] RankTexts = ["(1/5)", "(2/5)", "(3/5)", "(4/5)", "(5/5)"];
    private static readonly string[] RewardTexts = ["1000", "2500", "7500", "15 000", "30 000"];
    private static readonly string[][] TaskTexts =
    [
        ["Drive 1000 meters deep", "Drive 2500 meters deep", "Drive 7500 meters deep", "Drive 15 000 meters deep", "Drive 300 000 meters deep"],
        ["Collect 1000 coins", "Collect 2500 coins", "Collect 7500 coins", "Collect 15 000 coins", "Collect 30 000 coins"],
        ["Mine 1000 resource", "Mine 2500 resource", "Mine 7500 resource", "Mine 15 000 Resource", "Mine 30 000 resource"],
    ];
    private static readonly string[][] Suffixes =
    [
        ["/1000", "/2500", "/7500", "/15000", "/300 000"],
        ["/1000", "/2500", "/7500", "/15000", "/300000"],
        ["/1000", "/2500", "/7500", "/15 000", "/30 000"],
    ];

    public int gold;

    // Line 1: total depth.
    public bool[] Achie1_Ranks = new bool[Ranks];
    public int[] Achie1_Rewards_Claimed = new int[Ranks];
    public Text? Achie1_Rank_Text, Achie1_Description_Text, Achie1_Progress_Text, Achie1_Reward_Text;
    public GameObject? Achie_1_Compplete;
    public int DrilledDepth;
    public int counter_achie_1;

    // Line 2: coins earned.
    public bool[] Achie2_Ranks = new bool[Ranks];
    public Text? Achie2_Rank_Text, Achie2_Description_Text, Achie2_Progress_Text, Achie2_Reward_Text;
    public GameObject? Achie_2_Compplete;
    public int Money;
    public int counter_achie_2;

    // Line 3: blocks mined.
    public bool[] Achie3_Ranks = new bool[Ranks];
    public Text? Achie3_Rank_Text, Achie3_Description_Text, Achie3_Progress_Text, Achie3_Reward_Text;
    public GameObject? Achie_3_Compplete;
    public int Mined;
    public int counter_Achie_3;

    /// <summary>Refresh control: line 2, then line 1, then line 3.</summary>
    public void Achievements_Btn()
    {
        Money = Store.GetInt(PrefKeys.TotalCoins);
        counter_achie_2 = RefreshLine(1, Money, Achie2_Ranks, Achie_2_Compplete, Achie2_Rank_Text, Achie2_Description_Text, Achie2_Progress_Text, Achie2_Reward_Text);

        DrilledDepth = Store.GetInt(PrefKeys.DrilledDepth);
        counter_achie_1 = RefreshLine(0, DrilledDepth, Achie1_Ranks, Achie_1_Compplete, Achie1_Rank_Text, Achie1_Description_Text, Achie1_Progress_Text, Achie1_Reward_Text);

        Mined = Store.GetInt(PrefKeys.Mined);
        counter_Achie_3 = RefreshLine(2, Mined, Achie3_Ranks, Achie_3_Compplete, Achie3_Rank_Text, Achie3_Description_Text, Achie3_Progress_Text, Achie3_Reward_Text);
    }

    /// <summary>Claim control: 1000 coins (no cap) while the reward has never been claimed in this store.</summary>
    public void ClaimAchie1()
    {
        gold = Store.GetInt(PrefKeys.Gold);
        Achie1_Rewards_Claimed[0] = Store.GetInt(PrefKeys.Achie_Reward_1);
        if (Achie1_Rewards_Claimed[0] != 0) return;
        Achie1_Rewards_Claimed[0] = 1;
        Store.SetInt(PrefKeys.Achie_Reward_1, 1);
        gold += Reward;
        Store.SetInt(PrefKeys.Gold, gold);
        Store.SetInt(PrefKeys.Achie_1_Bool, 0);
        Achie_1_Compplete?.SetActive(false);
    }

    /// <summary>Test control: a lifetime depth of 5 metres.</summary>
    public void ResetDsitance() => Store.SetInt(PrefKeys.DrilledDepth, 5);

    /// <summary>The rank band of a value: 0 to 4, or 5 for a complete line.</summary>
    internal static int Band(int v)
    {
        int band = 0;
        while (band < Bands.Length && v >= Bands[band]) band++;
        return band;
    }

    /// <summary>Refreshes one line (0 depth, 1 coins, 2 mined) for value v; returns the rank shown.</summary>
    private int RefreshLine(int line, int v, bool[] ranks, GameObject? complete, Text? rank, Text? task, Text? progress, Text? reward)
    {
        int band = Band(v);
        Array.Clear(ranks);
        if (band < Ranks)
        {
            ranks[band] = true;
            if (line != 0 || band != 0) complete?.SetActive(false);
        }
        else complete?.SetActive(true);

        if (line == 0 && band == 1 && Achie1_Rewards_Claimed[0] == 1)
        {
            gold = Store.GetInt(PrefKeys.Gold) + Reward;
            Store.SetInt(PrefKeys.Gold, gold);
            Store.SetInt(PrefKeys.Achie_Reward_1_1, 0);
            Achie1_Rewards_Claimed[0] = Store.GetInt(PrefKeys.Achie_Reward_1_1);
        }

        int shown = Achievement.HighestMarked(ranks);
        rank?.text = RankTexts[shown];
        task?.text = TaskTexts[line][shown];
        progress?.text = v.ToString(CultureInfo.InvariantCulture) + Suffixes[line][shown];
        reward?.text = RewardTexts[shown];
        return shown;
    }
}
