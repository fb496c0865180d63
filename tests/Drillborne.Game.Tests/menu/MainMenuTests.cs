/*
 * Drives the main menu through the same input a player gives: clicks, focus steps, Enter and the
 * back key. Most tests start from MenuStage, whose store is already past the tutorial run; the
 * first uses a bare TestGame so that the first-start path is taken, and the last a manager with
 * three empty panels. Input is queued on the game and takes effect when a frame runs, so each
 * action is followed by frames before anything is checked.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The main menu as a player meets it: the first start into the tutorial run, the counters, the keyboard and the back key.</summary>
public sealed class MainMenuTests
{
    [Fact]
    public void The_very_first_start_goes_into_the_tutorial_run_without_the_loading_screen()
    {
        var game = new TestGame().Start(GameApp.StartScene);
        Assert.Equal(1, game.Store.GetInt(PrefKeys.New));
        game.Host.Frames(3);
        Assert.Equal("Deformtest", game.World.Scenes.ActiveScene);
        var run = game.World.FindWithTag(Tags.Player)!.GetComponent<Drillmovement>()!;
        Assert.True(run.tutorialPanel!.activeInHierarchy);
        // A loading step would have stored the next tip, 1 after 0, so a 0 here shows that the
        // loading sequence did not run.
        Assert.Equal(0, game.Store.GetInt(PrefKeys.tips));
    }

    [Fact]
    public void The_counters_show_the_saved_coins_and_gems()
    {
        var s = new MenuStage(gold: 1234);
        // Gems are written after the menu is up, so the counter has to follow the store while it
        // is on screen, not just read it at the start.
        s.Store.SetInt(PrefKeys.Gems, 56);
        s.Frames();
        var screen = s.World.FindAll<TitleScreen>().Single();
        Assert.Equal("1234", s.Manager.Money_Text!.text);
        Assert.Equal("56", screen.gems!.text);
    }

    [Fact]
    public void Every_control_of_the_main_menu_is_reached_by_Tab_and_Enter_on_Play_starts_the_loading()
    {
        var s = new MenuStage();
        var keyboard = s.World.Ui.Keyboard;
        var menuRoot = s.Manager.panels[Scenes.UiScene.MainPanel]!;
        // The set is taken once, before any step, and leaves out hidden or disabled controls,
        // which the focus is not expected to reach.
        var controls = menuRoot.GetComponentsInChildren<Control>().Where(c => c.isVisible && c.interactable).ToHashSet();
        Assert.NotEmpty(controls);

        var reached = new HashSet<Control>();
        // The bound must stay above the number of focus stops in the menu; a menu that outgrows 40
        // would fail here although its controls can be reached.
        for (int i = 0; i < 40; i++)
        {
            s.Game.Input.StepFocus(1);
            s.Frames();
            if (keyboard.Focused is { } f) reached.Add(f);
        }
        // Comparing names rather than counts makes a failure list the controls that were missed.
        Assert.Empty(controls.Where(c => !reached.Contains(c)).Select(c => c.gameObject.name));

        // Back to Play, which the menu focuses first, and press it with Enter.
        var play = s.World.FindAll<Button>().Single(b => b.method == nameof(UIManager.LoadPlayScene));
        // Steps go forward only, so coming back to Play relies on the focus wrapping round at the
        // end of the menu.
        while (keyboard.Focused != play)
        {
            s.Game.Input.StepFocus(1);
            s.Frames();
        }
        s.Game.Input.Activate();
        s.Frames();
        Assert.True(s.Manager.loading);
    }

    [Fact]
    public void The_back_key_does_nothing_on_the_main_menu_and_takes_a_menu_panel_back_to_it()
    {
        var s = new MenuStage();
        var m = s.Manager;
        var main = m.panels[Scenes.UiScene.MainPanel]!;
        s.Game.Input.Back();
        s.Frames();
        Assert.True(main.activeSelf);
        Assert.Equal("UI", s.World.Scenes.ActiveScene);

        // The panel is opened by the manager's own method, so this test does not depend on a menu
        // button.
        m.btnreturn(Scenes.UiScene.PartsPanel);
        s.Frames();
        Assert.False(main.activeSelf);
        Assert.True(m.panels[Scenes.UiScene.PartsPanel]!.activeSelf);
        // The keyboard stays inside the panel in front.
        s.Game.Input.StepFocus(1);
        s.Frames();
        Assert.True(s.World.Ui.Keyboard.Focused!.transform.IsChildOf(m.panels[Scenes.UiScene.PartsPanel]!.transform));

        s.Game.Input.Back();
        s.Frames();
        Assert.True(main.activeSelf);
        Assert.False(m.panels[Scenes.UiScene.PartsPanel]!.activeSelf);
    }

    [Theory]
    [InlineData("Workshop", Scenes.UiScene.WorkshopPanel)]
    [InlineData("Lab", Scenes.UiScene.LabPanel)]
    public void The_workshop_and_lab_controls_open_their_screen_in_place_of_the_menu_and_the_back_key_brings_it_back(string control, int panel)
    {
        var s = new MenuStage();
        var m = s.Manager;
        var main = m.panels[Scenes.UiScene.MainPanel]!;
        var screen = m.panels[panel]!;
        s.Click(main.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == control));
        s.Frames();
        Assert.True(screen.activeInHierarchy);
        Assert.False(main.activeInHierarchy);
        // Front must be the very object from the manager's panel list, which ties the two ways of
        // tracking the open screen together.
        Assert.Same(screen, s.World.FindAll<PanelStack>().Single().Front);

        s.Game.Input.Back();
        s.Frames(2);
        Assert.False(screen.activeInHierarchy);
        Assert.True(main.activeInHierarchy);
        // The main menu itself does not count as an entry: with it alone on screen the stack is
        // empty.
        Assert.Equal(0, s.World.FindAll<PanelStack>().Single().Count);
    }

    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void btnreturn_shows_one_panel_and_hides_the_rest(int id, bool[] shown)
    {
        var game = new TestGame();
        game.Store.SetInt(PrefKeys.firstPlayThrough, 1);
        var m = game.World.Create("Manager").AddComponent<UIManager>();
        m.panels = [game.World.Create("A"), game.World.Create("B"), game.World.Create("C")];
        // The id is matched against panel positions: 2 leaves just C active, while 3 and -1 match
        // none, so all three panels are hidden and nothing is thrown.
        m.btnreturn(id);
        Assert.Equal(shown, m.panels.Select(p => p!.activeSelf));
    }
}
