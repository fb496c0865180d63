using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// Achievement lines and their panel on a memory store, built the way a scene builds them: each line with
/// its labels, bar, claim button, completion marker and reward icons, and an optional language table.
/// </summary>
public sealed class AchievementRig
{
    public AchievementRig(Dictionary<string, string>? table = null)
    {
        World = new World(new WorldServices { Log = Log, Store = Store });
        World.BeginBuild();
        var language = World.Create("Language");
        Loader = language.AddComponent<SwapLang>();
        // The table is handed in whole; the loader's own creation would read the files.
        language.SetActive(false);
        Loader.Fields = table;
        World.EndBuild();
    }

    public CaptureLog Log { get; } = new();
    public MemoryPreferenceStore Store { get; } = new();
    public World World { get; }
    public SwapLang Loader { get; }

    public static AchieveSO Step(int min, int max, int reward, bool gems = false, string id = "step") =>
        new() { name = id, Description = id + " text", min = min, max = max, reward = reward, gems = gems };

    /// <summary>A line with its widgets; the claim button starts hidden, as the screen builds it.</summary>
    public Achieveobj Line(Achievetype type, params AchieveSO[] steps)
    {
        var go = World.Create("Line " + type);
        var line = go.AddComponent<Achieveobj>();
        line.swaplang = Loader;
        line.achievetype = type;
        line.name = "title." + type;
        line.achievesteps = steps;
        line.Achie1_Rank_Text = Label(go, "Step");
        line.Achie1_Description_Text = Label(go, "Title");
        line.Achie1_Progress_Text = Label(go, "Percentage");
        line.Achie1_Reward_Text = Label(go, "Reward");
        line.Achie_1_Compplete = Child(go, "Complete", active: false);
        line.achbtn = World.Create("Claim", go.transform).AddComponent<Button>();
        line.achbtn.gameObject.SetActive(false);
        line.progs = World.Create("Bar", go.transform).AddComponent<Slider>();
        line.rewardobj = [Child(go, "Coin"), Child(go, "Gem")];
        return line;
    }

    /// <summary>The panel over some lines, created now (its creation refreshes the lines and the badge).</summary>
    public Achievement Panel(params Achieveobj[] lines)
    {
        World.BeginBuild();
        var go = World.Create("Achievements");
        var panel = go.AddComponent<Achievement>();
        panel.aclist = lines;
        panel.achishow = Child(go, "Badge", active: false);
        World.EndBuild();
        return panel;
    }

    /// <summary>The older ladder of a panel with its widgets and every rank's reward on offer.</summary>
    public Achievement Ladder()
    {
        var panel = Panel();
        var go = panel.gameObject;
        panel.Achie1_Rank_Text = Label(go, "Rank");
        panel.Achie1_Description_Text = Label(go, "Task");
        panel.Achie1_Progress_Text = Label(go, "Progress");
        panel.Achie1_Reward_Text = Label(go, "Reward text");
        panel.Achie_1_Compplete = Child(go, "Waiting", active: false);
        panel.CompletedAcheivement = Child(go, "Completed", active: false);
        panel.DepthSlider = World.Create("Depth Bar", go.transform).AddComponent<Slider>();
        panel.loopArray = [true, true, true, true, true];
        return panel;
    }

    /// <summary>The older three-line manager with its widgets.</summary>
    public Achievement_Manager Manager()
    {
        var go = World.Create("Manager");
        var m = go.AddComponent<Achievement_Manager>();
        (m.Achie1_Rank_Text, m.Achie1_Description_Text, m.Achie1_Progress_Text, m.Achie1_Reward_Text) = (Label(go, "1r"), Label(go, "1d"), Label(go, "1p"), Label(go, "1w"));
        (m.Achie2_Rank_Text, m.Achie2_Description_Text, m.Achie2_Progress_Text, m.Achie2_Reward_Text) = (Label(go, "2r"), Label(go, "2d"), Label(go, "2p"), Label(go, "2w"));
        (m.Achie3_Rank_Text, m.Achie3_Description_Text, m.Achie3_Progress_Text, m.Achie3_Reward_Text) = (Label(go, "3r"), Label(go, "3d"), Label(go, "3p"), Label(go, "3w"));
        m.Achie_1_Compplete = Child(go, "1 complete", active: false);
        m.Achie_2_Compplete = Child(go, "2 complete", active: false);
        m.Achie_3_Compplete = Child(go, "3 complete", active: false);
        return m;
    }

    private Text Label(GameObject parent, string name) => World.Create(name, parent.transform).AddComponent<Text>();

    private GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = World.Create(name, parent.transform);
        go.SetActive(active);
        return go;
    }
}
