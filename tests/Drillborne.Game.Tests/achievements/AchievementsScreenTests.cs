/*
 * Drives the achievements screen inside the built menu scene: each test saves preferences, builds
 * the menu, then clicks controls or sends key input and reads widgets, store and panel stack. Most
 * input is followed by Frames, which lets the game run before the result is read. Balances start
 * from the 100 gold that Menu gives, and the step sizes and rewards expected here are those of the
 * shipped content, so a change to that content changes these numbers too.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The achievements screen in the real menu scene, used with the pointer and the keys as a player would.</summary>
public class AchievementsScreenTests
{
    /// <summary>
    /// The preferences are written through the prepare callback. The test's own values come after
    /// New, so they win if both set the same key.
    /// </summary>
    private static MenuStage Menu(Action<IPreferenceStore> saved) => new(gold: 100, prepare: s =>
    {
        s.SetInt(PrefKeys.New, 1);
        saved(s);
    });

    /// <summary>
    /// Inactive objects are included because the screen is hidden until it is opened. Single fails
    /// if the scene holds none or more than one.
    /// </summary>
    private static AchievementsScreen Screen(MenuStage menu) => menu.World.FindAll<AchievementsScreen>(includeInactive: true).Single();

    private static Achieveobj Line(MenuStage menu, Achievetype type) =>
        menu.World.FindAll<Achieveobj>(includeInactive: true).Single(l => l.achievetype == type);

    /// <summary>
    /// Finds a control by its object name, which must be unique among the buttons under the root,
    /// hidden ones included.
    /// </summary>
    private static Button Control(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    private static GameObject TitleRoot(MenuStage menu) => menu.Manager.panels[Scenes.UiScene.MainPanel]!;

    private static PanelStack Stack(MenuStage menu) => menu.World.FindAll<PanelStack>().Single();

    [Fact]
    public void TheMenuControlOpensTheScreenWhereAClickClaimsOnceAndTheKeysClaimAndGoBack()
    {
        var menu = Menu(s =>
        {
            // 60 mines complete the first step, which ends at 50, and leave 10 towards the next.
            // The 200 farmed are enough for one claim.
            s.SetInt(PrefKeys.Totalmine, 60);
            s.SetInt(PrefKeys.GemFarming, 200);
        });
        var title = TitleRoot(menu);
        var badge = title.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.name == "Reward Badge").gameObject;
        Assert.True(badge.activeInHierarchy);

        menu.Click(Control(title, "Achievements"));
        var screen = Screen(menu);
        Assert.True(screen.gameObject.activeInHierarchy);
        Assert.False(title.activeInHierarchy);
        Assert.Same(screen.gameObject, Stack(menu).Front);

        // A click on the mines line's claim pays its 300 coins once, and the balance on the screen follows at once.
        var mines = Line(menu, Achievetype.Totalmine);
        // Kept in a variable so that the same button can be clicked again after it is hidden.
        var claim = mines.achbtn!;
        Assert.True(claim.gameObject.activeInHierarchy);
        menu.Click(claim);
        // 100 at the start plus the reward of 300. The counter goes to 1 for one claimed step.
        Assert.Equal(400, menu.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(1, menu.Store.GetInt(PrefKeys.Achievement_3));
        Assert.False(claim.gameObject.activeInHierarchy);
        // The second click lands on a hidden claim, and the extra frames give a late payment time
        // to show up.
        menu.Click(claim);
        menu.Frames(3);
        Assert.Equal(400, menu.Store.GetInt(PrefKeys.Gold));
        Assert.Equal("400", screen.coins!.text);
        Assert.Equal("5 %", mines.Achie1_Progress_Text!.text); // (60 − 50) × 100 / 200

        // The keyboard alone reaches the gem-farming claim and presses it.
        var farming = Line(menu, Achievetype.farming).achbtn!;
        // Bounded at 20 moves, so a claim that the focus can't reach fails the check after the
        // loop instead of hanging the test.
        for (int i = 0; i < 20 && menu.World.Ui.Keyboard.Focused != farming; i++)
        {
            menu.Game.Input.StepFocus(1);
            menu.Frames();
        }
        Assert.Same(farming, menu.World.Ui.Keyboard.Focused);
        // Read here because this test sets no gem balance of its own; the later checks are
        // relative to it.
        int gems = menu.Store.GetInt(PrefKeys.Gems);
        // Enter: the desktop input gives it as both submit and activate.
        menu.Game.Input.Submit();
        menu.Game.Input.Activate();
        menu.Frames();
        // Submit and activate together pay one reward of 5. The farming counter falls by the
        // step's 150, from 200 to 50.
        Assert.Equal(gems + 5, menu.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(50, menu.Store.GetInt(PrefKeys.GemFarming));
        Assert.Equal((gems + 5).ToString(), screen.gems!.text);

        // Escape goes back to the main menu, whose counter shows the new balance; the badge keeps its state.
        menu.Game.Input.Back();
        menu.Frames();
        Assert.False(screen.gameObject.activeInHierarchy);
        Assert.True(title.activeInHierarchy);
        // An empty stack means that the main menu is in front again.
        Assert.Equal(0, Stack(menu).Count);
        Assert.Equal("400", menu.Manager.Money_Text!.text);
        Assert.True(badge.activeInHierarchy);
    }

    [Fact]
    public void ProgressMadeSinceTheMenuWasBuiltShowsWhenTheScreenOpensAgain()
    {
        // 100 of the first step's 2,000 m gives the 5 % expected below.
        var menu = Menu(s => s.SetInt(PrefKeys.DrilledDepth, 100));
        var title = TitleRoot(menu);
        var drive = Line(menu, Achievetype.Drive);
        menu.Manager.btnreturn(Scenes.UiScene.AchievementsPanel);
        menu.Frames();
        Assert.Equal("5 %", drive.Achie1_Progress_Text!.text);
        Assert.False(drive.achbtn!.gameObject.activeInHierarchy);
        Control(Screen(menu).gameObject, "Back").Click();
        menu.Frames();
        Assert.True(title.activeInHierarchy);

        // Written while the screen is closed, so the new figures can only come from opening it
        // again. 2400 is past the 2000 of the step, and the percentage stops at 100.
        menu.Store.SetInt(PrefKeys.DrilledDepth, 2400);
        menu.Click(Control(title, "Achievements"));

        Assert.Equal("100 %", drive.Achie1_Progress_Text.text);
        Assert.True(drive.achbtn.gameObject.activeInHierarchy);
        Assert.Equal("Long Haul : 1", drive.Achie1_Description_Text!.text);
        Assert.Equal("Drill 2,000 m in all", drive.Achie1_Rank_Text!.text);
    }

    [Fact]
    public void TheOlderPanelsOpenFromTheScreenRefreshAndPayByTheirControlsAndEscapeBringsTheScreenBack()
    {
        var menu = Menu(s =>
        {
            // One saved depth and one saved mined count feed two separate older panels: the ladder
            // reads the first, the manager's third line the second.
            s.SetInt(PrefKeys.DrilledDepth, 2600);
            s.SetInt(PrefKeys.Mined, 500);
        });
        menu.Manager.btnreturn(Scenes.UiScene.AchievementsPanel);
        menu.Frames();
        var screen = Screen(menu);
        menu.Click(Control(screen.gameObject, "Older Records"));
        // Opening the older panels hides the screen but leaves it beneath them on the stack, which
        // is why going back later returns to it and not to the main menu.
        var older = screen.legacy!;
        Assert.True(older.activeInHierarchy);
        Assert.False(screen.gameObject.activeInHierarchy);
        Assert.Same(older, Stack(menu).Front);

        var ladder = menu.World.FindAll<Achievement>().Single();
        menu.Click(Control(older, "Refresh Ladder"));
        // The ladder's text is filled by its own refresh control, so that click has to come before
        // the text is read.
        Assert.Equal("Drive 7500 meters deep", ladder.Achie1_Description_Text!.text);
        menu.Click(Control(older, "Claim Ladder"));
        // The ladder claim adds 3500 to the starting 100.
        Assert.Equal(100 + 3500, menu.Store.GetInt(PrefKeys.Gold));
        Assert.Contains("ERROR", menu.Game.Log.Infos);

        var manager = older.GetComponent<Achievement_Manager>()!;
        menu.Click(Control(older, "Refresh Lines"));
        // 500 mined is half of the first target of 1000, so the line is still on rank one of five.
        Assert.Equal(("(1/5)", "Mine 1000 resource", "500/1000"),
            (manager.Achie3_Rank_Text!.text, manager.Achie3_Description_Text!.text, manager.Achie3_Progress_Text!.text));

        // One press goes back one level only.
        menu.Game.Input.Back();
        menu.Frames();
        Assert.False(older.activeInHierarchy);
        Assert.True(screen.gameObject.activeInHierarchy);
        Assert.Same(screen.gameObject, Stack(menu).Front);
        // The coins label follows the ladder's payment of 3500 once the screen is in front again.
        Assert.Equal((100 + 3500).ToString(), screen.coins!.text);
    }
}
