using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// One achievement line: a statistic followed through a ladder of steps. A step is complete when the
/// statistic reaches its maximum; its reward (coins or gems) is then claimed and the line moves on. After
/// the last step the line shows the last step with its completion marker. The gem-farming line has one
/// repeating step: each claim pays and takes the step's maximum off its counter. The line keeps nothing of
/// its own between refreshes: it reads the store each time.
/// </summary>
public sealed class Achieveobj : Behaviour
{
    public const int GemsCap = 9999;
    public const int GoldCap = 999999;

    /// <summary>The language loader whose table gives the texts.</summary>
    public SwapLang? swaplang;
    public Achievetype achievetype;
    /// <summary>Text identifier of the line's title.</summary>
    public new string name = "";
    /// <summary>The ladder, first step first; at least one step.</summary>
    public AchieveSO[] achievesteps = [];
    /// <summary>Index of the current step.</summary>
    public int steps;
    /// <summary>The statistic as last read (clamped to a complete step's maximum, except when farming).</summary>
    public int value;
    /// <summary>The current step's text.</summary>
    public Text? Achie1_Rank_Text;
    /// <summary>The line's title and step number.</summary>
    public Text? Achie1_Description_Text;
    public Text? Achie1_Progress_Text;
    public Text? Achie1_Reward_Text;
    /// <summary>Shown when all steps are claimed.</summary>
    public GameObject? Achie_1_Compplete;
    public Button? achbtn;
    public Slider? progs;
    /// <summary>Entry 0: the coin icon; entry 1: the gem icon.</summary>
    public GameObject?[] rewardobj = new GameObject?[2];
    /// <summary>A reward is waiting on this line.</summary>
    public bool f;
    /// <summary>Set once the line has been refreshed as a gem-farming line.</summary>
    public bool farming;

    /// <summary>The store key of the line's claimed steps (none for gem farming).</summary>
    public static string? CounterKey(Achievetype type) => type switch
    {
        Achievetype.Drive => PrefKeys.Achievement_1,
        Achievetype.Totalmine => PrefKeys.Achievement_3,
        Achievetype.MeterReach => PrefKeys.Achievement_2,
        Achievetype.Unlockpast => PrefKeys.Achievement_4,
        _ => null,
    };

    /// <summary>The store key of the statistic a line follows.</summary>
    public static string StatisticKey(Achievetype type) => type switch
    {
        Achievetype.Drive => PrefKeys.DrilledDepth,
        Achievetype.Totalmine => PrefKeys.Totalmine,
        Achievetype.MeterReach => PrefKeys.MeterReach,
        Achievetype.Unlockpast => PrefKeys.Unlock,
        _ => PrefKeys.GemFarming,
    };

    /// <summary>
    /// Refreshes the line from the store. False when the language table lacks one of the line's texts: the
    /// refresh stops there with an error in the log (the panel refresh stops with it).
    /// </summary>
    public bool Checkachie()
    {
        if (CounterKey(achievetype) is { } counter)
        {
            steps = Store.GetInt(counter);
            value = Store.GetInt(StatisticKey(achievetype));
        }
        else
        {
            steps = 0;
            value = Store.GetInt(PrefKeys.GemFarming);
            farming = true;
        }

        Achie_1_Compplete?.SetActive(false);
        f = false;
        bool allDone = false;
        if (steps < 0 || steps > achievesteps.Length)
        {
            // A counter no claim could have written: the line is shown from its nearest end.
            Log.Error($"achievement line {achievetype}: saved step counter {steps} is outside 0 to {achievesteps.Length}; shown as {(steps < 0 ? 0 : achievesteps.Length)}");
            steps = steps < 0 ? 0 : achievesteps.Length;
        }
        if (steps == achievesteps.Length)
        {
            steps -= 1;
            Achie_1_Compplete?.SetActive(true);
            allDone = true;
        }

        var step = achievesteps[steps];
        if (value >= step.max)
        {
            if (!farming) value = step.max;
            f = true;
            achbtn?.gameObject.SetActive(true);
            if (allDone)
            {
                achbtn?.gameObject.SetActive(false);
                f = false;
            }
        }

        string number = (steps + 1).ToString(CultureInfo.InvariantCulture);
        if (swaplang?.Fields is { } table)
        {
            if (!Lookup(table, name, "title", out var title) || !Lookup(table, step.name, "step", out var text)) return false;
            Achie1_Description_Text?.text = title + " : " + number;
            Achie1_Rank_Text?.text = text;
        }
        else
        {
            Achie1_Description_Text?.text = name + ": " + number;
            Achie1_Rank_Text?.text = step.Description;
        }

        Achie1_Progress_Text?.text = Percentage(value, step).ToString(CultureInfo.InvariantCulture) + " %";
        if (progs is not null)
        {
            progs.minValue = step.min;
            progs.maxValue = step.max;
            progs.value = value;
        }
        rewardobj.ElementAtOrDefault(0)?.SetActive(!step.gems);
        rewardobj.ElementAtOrDefault(1)?.SetActive(step.gems);
        Achie1_Reward_Text?.text = step.reward.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Claim control: pays the current step (coins capped at 999999, gems at 9999) and moves on. The button
    /// is shown only while the step is complete, so completion is not tested again here.
    /// </summary>
    public void getreward()
    {
        var step = achievesteps[steps];
        var (key, cap) = step.gems ? (PrefKeys.Gems, GemsCap) : (PrefKeys.Gold, GoldCap);
        Store.SetInt(key, (int)Math.Min((long)Store.GetInt(key) + step.reward, cap));
        achbtn?.gameObject.SetActive(false);
        steps += 1;
        if (CounterKey(achievetype) is { } counter) Store.SetInt(counter, steps);
        else
        {
            int taken = progs is not null ? (int)progs.maxValue : step.max;
            value = Store.GetInt(PrefKeys.GemFarming) - taken;
            Store.SetInt(PrefKeys.GemFarming, value);
        }
        Checkachie();
    }

    /// <summary>The bar's percentage: single precision, truncated toward zero, capped at 100 (no lower cap).</summary>
    public static int Percentage(int value, AchieveSO step)
    {
        float p = (value - step.min) * 100f / (step.max - step.min);
        int whole = (int)p;
        return whole > 100 ? 100 : whole;
    }

    private bool Lookup(Dictionary<string, string> table, string id, string what, out string text)
    {
        if (table.TryGetValue(id, out text!)) return true;
        Log.Error($"language table ({Store.GetString(PrefKeys.Lang)}) has no text \"{id}\" for the {what} of the achievement line {achievetype}; the line's refresh stops there");
        return false;
    }
}
