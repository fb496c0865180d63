/*
 * Runs the menu scene on preference stores in various states and checks when the welcome panel and
 * the workshop, lab and achievement prompts appear. A flag in the store decides this: 1 means
 * seen, while 0 or no entry means the prompt is due. The firstPlayThrough flag comes before them
 * all, because a menu started without it set moves straight on to the tutorial run. Menu therefore
 * sets it when it is missing. Later visits are played by starting a new TestGame on the same
 * store, so components have to be fetched again from each new game.
 */
using Drillborne.Engine;
using Drillborne.Game.Scenes;

namespace Drillborne.Game.Tests;

/// <summary>The menu's first-visit prompts in the real menu scene: once each, again after a reset, and never on the way into the tutorial run.</summary>
public sealed class TutorialPromptTests
{
    /// <summary>The menu scene on a store the tutorial run has just left (only <c>firstPlayThrough</c> written), or on the store given.</summary>
    private static TestGame Menu(IPreferenceStore? store = null, Action<IPreferenceStore>? saved = null)
    {
        store ??= new MemoryPreferenceStore();
        // Written only when the key is missing. A 0 left by a reset stays, and such a store still
        // leads into the tutorial run, so tests that want the menu after a reset set it to 1
        // themselves.
        if (!store.HasKey(PrefKeys.firstPlayThrough)) store.SetInt(PrefKeys.firstPlayThrough, 1);
        // Runs before the game starts, because the flags have to be in place when the scene is
        // built, and after the default above, so that it can override it.
        saved?.Invoke(store);
        return new TestGame(store).Start(UiScene.Name);
    }

    private static UIManager Manager(TestGame game) => UIManager._instance(game.World)!;

    private static bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;

    private static PanelStack Stack(TestGame game) => game.World.FindAll<PanelStack>().Single();

    /// <summary>
    /// Single makes the lookup strict: it throws when no visible control matches and also when
    /// several do. A method shared by several controls needs the argument to tell them apart.
    /// </summary>
    private static Button Control(TestGame game, string method, object? argument = null) =>
        game.World.FindAll<Button>().Single(b => b.method == method && b.isVisible && (argument is null || Equals(b.argument, argument)));

    private static void Click(TestGame game, Button b)
    {
        var (min, size) = b.ScreenRect;
        game.Input.Press(min + size * 0.5f);
        game.Host.Frame();
        game.Input.Release();
        game.Host.Frame();
    }

    /// <summary>
    /// Inactive children are included so that the typewriter is found even while its panel is
    /// hidden.
    /// </summary>
    private static TypeWriterEffect Typer(GameObject panel) => panel.GetComponentInChildren<TypeWriterEffect>(includeInactive: true)!;

    /// <summary>
    /// Pairs each trigger, by method name, with the flag it reads and sets. Raise calls the method
    /// by that name and PanelOf maps it to its panel.
    /// </summary>
    public static TheoryData<string, string> Triggers => new()
    {
        { nameof(UIManager.workShopTutorialTrigger), PrefKeys.firstWorkShopPlayThrough },
        { nameof(UIManager.labTutorialTrigger), PrefKeys.firstLabPlayThrough },
        { nameof(UIManager.AchieveTutorialTrigger), PrefKeys.achieveLabPlayThrough },
    };

    private static GameObject? PanelOf(UIManager m, string trigger) => trigger switch
    {
        nameof(UIManager.workShopTutorialTrigger) => m.workshopTutorialPanel,
        nameof(UIManager.labTutorialTrigger) => m.labTutorialPanel,
        _ => m.achievementTutorialPanel,
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_prompt_comes_up_once_on_a_fresh_store_and_again_after_a_reset_also_across_reloads_of_the_menu(string trigger, string key)
    {
        var store = new MemoryPreferenceStore();
        // The other flags are marked as seen, so no other panel can be in front when the one under
        // test is checked.
        var game = Menu(store, TutorialFlagsSeenExcept(key));
        var m = Manager(game);
        var panel = PanelOf(m, trigger)!;
        Assert.False(Shown(panel));

        Raise(m, trigger);
        Assert.True(Shown(panel));
        Assert.Equal(1, store.GetInt(key));
        // The stack is read after a frame has run, so that it has had the chance to take in the
        // newly shown panel.
        game.Host.Frame();
        Assert.Same(panel, Stack(game).Front);

        // Closed, it stays closed for the rest of the visit and on later visits.
        panel.GetComponent<TutorialPrompt>()!.close();
        game.Host.Frame();
        Raise(m, trigger);
        Assert.False(Shown(panel));
        for (int visit = 0; visit < 2; visit++)
        {
            // No flags are prepared this time: the 1 written by the first showing has to carry
            // over in the store alone.
            game = Menu(store);
            m = Manager(game);
            Raise(m, trigger);
            Assert.False(Shown(PanelOf(m, trigger)), $"visit {visit}");
        }

        // After a reset it comes up again in the same visit, and (past the tutorial run the reset asks for) on the next one.
        m.resetTut();
        Raise(m, trigger);
        Assert.True(Shown(PanelOf(m, trigger)));
        // Raising the prompt has just set its flag to 1 again, so a second reset is needed before
        // the next visit.
        m.resetTut();
        game = new TestGame(store).Start(UiScene.Name);
        Assert.Equal(DeformtestScene.Name, game.World.Scenes.ActiveScene);
        // Stands for the tutorial run having been finished; without it the next start would leave
        // the menu again.
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        game = Menu(store);
        m = Manager(game);
        Raise(m, trigger);
        Assert.True(Shown(PanelOf(m, trigger)));
    }

    /// <summary>
    /// The trigger is called through reflection, so it has to stay a public method without
    /// parameters, and its name must match the one in Triggers.
    /// </summary>
    private static void Raise(UIManager m, string trigger) => typeof(UIManager).GetMethod(trigger)!.Invoke(m, null);

    /// <summary>Every tutorial flag seen but <paramref name="key"/>, so that only the prompt under test is due.</summary>
    private static Action<IPreferenceStore> TutorialFlagsSeenExcept(string key) => s =>
    {
        TutorialFlags.MarkSeen(s);
        // The order matters: MarkSeen writes 1 under all its keys, so the key under test has to be
        // put back to 0 afterwards.
        s.SetInt(key, 0);
    };

    [Fact]
    public void The_workshop_prompt_hides_the_vehicle_and_the_upgrade_panel_until_it_is_finished()
    {
        var game = Menu(saved: TutorialFlagsSeenExcept(PrefKeys.firstWorkShopPlayThrough));
        var m = Manager(game);
        Assert.Equal("Showcase", m.vehicleModel!.name);
        // The upgrade panel lies inside the workshop screen, which is not open here. That is why
        // the search includes inactive objects and the checks read activeSelf, which ignores the
        // parents.
        Assert.True(m.upgradePanel!.transform.IsChildOf(game.World.FindAll<WorkshopScreen>(includeInactive: true).Single().transform));
        Assert.True(m.vehicleModel.activeSelf);
        Assert.True(m.upgradePanel.activeSelf);

        m.workShopTutorialTrigger();
        Assert.False(m.vehicleModel.activeSelf);
        Assert.False(m.upgradePanel.activeSelf);
        Assert.True(m.workshopTutorialPanel!.activeSelf);
        // firstWorkShop holds the flag as it was read on entry. It is still 0 after the first
        // call, although the prompt is now up, and becomes 1 only when a later call reads the
        // stored flag.
        Assert.Equal(0, m.firstWorkShop);

        m.workShopTutFinished();
        Assert.True(m.vehicleModel.activeSelf);
        Assert.True(m.upgradePanel.activeSelf);

        // Seen: a later call copies the flag and leaves everything as it is.
        m.workShopTutorialTrigger();
        Assert.Equal(1, m.firstWorkShop);
        Assert.True(m.vehicleModel.activeSelf);
        Assert.True(m.upgradePanel.activeSelf);
    }

    /// <summary>
    /// The two resets differ in one key: resetTutMethod also clears SeenTut, and does so first,
    /// which brings back the welcome panel. resetTut leaves that panel seen.
    /// </summary>
    public static TheoryData<string, string[]> Resets => new()
    {
        { nameof(UIManager.resetTut), [PrefKeys.achieveLabPlayThrough, PrefKeys.firstLabPlayThrough, PrefKeys.firstWorkShopPlayThrough, PrefKeys.firstPlayThrough] },
        { nameof(TUTORIAL.resetTutMethod), [PrefKeys.SeenTut, PrefKeys.achieveLabPlayThrough, PrefKeys.firstLabPlayThrough, PrefKeys.firstWorkShopPlayThrough, PrefKeys.firstPlayThrough] },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void A_reset_writes_0_under_its_keys_in_its_order_and_nothing_else(string reset, string[] order)
    {
        var store = new RecordingStore();
        var game = Menu(store, TutorialFlags.MarkSeen);
        var m = Manager(game);
        // Building the store and starting the menu have already written flags. Clearing the record
        // here leaves only the writes of the reset.
        store.Writes.Clear();

        if (reset == nameof(UIManager.resetTut)) m.resetTut();
        else m.tutorial!.GetComponent<TUTORIAL>()!.resetTutMethod();

        // Comparing whole sequences catches a wrong order, a missing key and an extra write alike.
        Assert.Equal(order, store.Writes);
        Assert.All(order, k => Assert.Equal(0, store.GetInt(k)));
    }

    [Fact]
    public void On_the_way_into_the_tutorial_run_no_prompt_and_no_welcome_panel_comes_up_and_no_flag_is_written()
    {
        var store = new MemoryPreferenceStore();
        var game = new TestGame(store);
        // LoadNow builds the menu at once, so its manager can be fetched before the next frame
        // moves on to the tutorial run. After that frame it could no longer be found in the active
        // scene.
        game.World.Scenes.LoadNow(UiScene.Name);
        var m = Manager(game);
        game.Host.Frame();

        Assert.Equal(DeformtestScene.Name, game.World.Scenes.ActiveScene);
        // HasKey is asked instead of the value, because a flag written as 0 would otherwise look
        // the same as one that was not written.
        Assert.All([PrefKeys.SeenTut, .. TutorialFlags.Prompts, PrefKeys.firstPlayThrough], k => Assert.False(store.HasKey(k), k));
        Assert.DoesNotContain(game.Log.Infos, l => l == TUTORIAL.TypingLogLine);
        Assert.False(m.tutorial!.activeSelf);
        Assert.False(m.tutorial.GetComponent<TUTORIAL>()!.tutPanel!.activeSelf);
    }

    [Fact]
    public void After_resetTutMethod_the_welcome_panel_comes_up_again_at_its_next_making_and_the_next_menu_start_leads_into_the_tutorial_run()
    {
        var store = new MemoryPreferenceStore();
        var game = Menu(store);
        var m = Manager(game);
        var tutorial = m.tutorial!.GetComponent<TUTORIAL>()!;
        Assert.True(Shown(tutorial.tutPanel));
        Assert.Same(tutorial.tutPanel, Stack(game).Front);
        Assert.Equal(1, store.GetInt(PrefKeys.SeenTut));
        Assert.Contains(TUTORIAL.TypingLogLine, game.Log.Infos);
        // The text appears bit by bit, so the test allows up to 1200 frames for it to match the
        // full formatted text.
        Assert.True(game.Host.RunUntil(() => tutorial.textTMP!.text == LangFormat.Format(game.World, TextIds.PromptWelcomeText), 1200));

        // Seen: the next visit does not show it.
        game = Menu(store);
        tutorial = Manager(game).tutorial!.GetComponent<TUTORIAL>()!;
        Assert.False(Shown(tutorial.tutPanel));
        Assert.Null(Stack(game).Front);

        // The reset is called while the welcome panel is hidden and does not show it; the panel
        // returns only when a later menu is built.
        tutorial.resetTutMethod();
        game = new TestGame(store).Start(UiScene.Name);
        Assert.Equal(DeformtestScene.Name, game.World.Scenes.ActiveScene);
        // Passing through the menu on the way to the tutorial run must not use up the welcome
        // panel, so its flag is still 0.
        Assert.Equal(0, store.GetInt(PrefKeys.SeenTut));

        // The tutorial run closes its panel (firstPlayThrough 1); back in the menu the welcome panel is up again.
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        game = Menu(store);
        tutorial = Manager(game).tutorial!.GetComponent<TUTORIAL>()!;
        Assert.True(Shown(tutorial.tutPanel));
        // The gems label's parent is the counter as a whole, which stays hidden while the welcome
        // panel is up.
        Assert.False(Shown(game.World.FindAll<TitleScreen>().Single().gems!.transform.parent!.gameObject));

        // Closing it brings the gems counter back.
        game.Input.Activate();
        game.Host.Frame();
        game.Host.Frame();
        Assert.False(Shown(tutorial.tutPanel));
        Assert.True(Shown(game.World.FindAll<TitleScreen>().Single().gems!.transform.parent!.gameObject));
    }

    /// <summary>
    /// The ways a player can close a prompt. TextClickTwice differs from the rest: it starts while
    /// the text is still being typed, and its first click only completes the text.
    /// </summary>
    public enum Closing { Enter, Escape, OkClick, TextClickTwice }

    public static TheoryData<int, Closing> Visits => new()
    {
        { UiScene.WorkshopPanel, Closing.Enter },
        { UiScene.WorkshopPanel, Closing.Escape },
        { UiScene.WorkshopPanel, Closing.TextClickTwice },
        { UiScene.LabPanel, Closing.Enter },
        { UiScene.LabPanel, Closing.OkClick },
        { UiScene.LabPanel, Closing.TextClickTwice },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void Opening_a_screen_on_a_fresh_store_types_its_prompt_over_it_and_once_closed_it_does_not_come_back(int screen, Closing closing)
    {
        var store = new MemoryPreferenceStore();
        // The language is stored before the start so that the prompt's text is looked up in
        // German. No prompt flag is written, so the welcome panel and the screen's prompt are both
        // due.
        var game = Menu(store, s => s.SetString(PrefKeys.Lang, "de"));
        var m = Manager(game);
        // The welcome panel of the first visit is up first; Enter closes it.
        Assert.True(Shown(m.tutorial!.GetComponent<TUTORIAL>()!.tutPanel));
        game.Input.Activate();
        game.Host.Frames(2);
        Assert.Null(Stack(game).Front);

        bool workshop = screen == UiScene.WorkshopPanel;
        // The workshop has an opening method of its own, while the lab is reached through
        // btnreturn, which takes the panel's number as its argument.
        var opener = workshop ? Control(game, nameof(WorkshopScreen.open)) : Control(game, nameof(UIManager.btnreturn), UiScene.LabPanel);
        Click(game, opener);
        var prompt = workshop ? m.workshopTutorialPanel! : m.labTutorialPanel!;
        Assert.True(Shown(m.panels[screen]));
        Assert.True(Shown(prompt));
        Assert.Same(prompt, Stack(game).Front);
        // Only the workshop's prompt puts the vehicle and the upgrade panel away.
        Assert.Equal(!workshop, m.vehicleModel!.activeSelf);
        Assert.Equal(!workshop, m.upgradePanel!.activeSelf);

        // The text types itself out in the chosen language, letter by letter.
        var typer = Typer(prompt);
        string whole = LangFormat.Format(game.World, workshop ? TextIds.PromptWorkshopText : TextIds.PromptLabText);
        Assert.StartsWith(workshop ? "Bessere Teile" : "Das Labor", whole);
        // The click has run only two frames, so the text must still be incomplete. Were it
        // complete at once, the check for partial text below would prove nothing.
        Assert.True(typer.currentText.Length < whole.Length);
        Assert.True(game.Host.RunUntil(() => typer.currentText.Length > 3, 600));
        // Whatever has been typed so far has to be a beginning of the full text, with no letters
        // skipped or out of order.
        Assert.StartsWith(typer.currentText, whole);
        var ok = prompt.GetComponent<TutorialPrompt>()!;
        var area = (Button)ok.textArea!;
        if (closing == Closing.TextClickTwice)
        {
            Click(game, area);
            Assert.Equal(whole, typer.currentText);
            Assert.True(Shown(prompt));
            Click(game, area);
        }
        else
        {
            // These ways wait for the full text first, so that a single key press or click is
            // enough to close the prompt.
            Assert.True(game.Host.RunUntil(() => typer.currentText == whole, 1200));
            Assert.Equal(whole, prompt.GetComponentInChildren<TypeWriterEffect>()!.GetComponent<Text>()!.text);
            switch (closing)
            {
                case Closing.Enter: game.Input.Activate(); break;
                case Closing.Escape: game.Input.Back(); break;
                case Closing.OkClick: Click(game, Control(game, nameof(TutorialPrompt.close))); break;
            }
            game.Host.Frames(2);
        }

        Assert.False(Shown(prompt));
        // Escape could also close the screen underneath. Only the prompt in front may react to it,
        // and the screen then becomes the front panel again.
        Assert.True(Shown(m.panels[screen]), "the screen stays up under its prompt");
        Assert.True(m.vehicleModel.activeSelf);
        Assert.True(m.upgradePanel.activeSelf);
        Assert.Same(m.panels[screen], Stack(game).Front);

        // Back to the menu and in again: no prompt this time.
        game.Input.Back();
        game.Host.Frames(2);
        Assert.True(Shown(m.panels[UiScene.MainPanel]));
        // The scene was not reloaded, so the opener found earlier is still valid. The flag set by
        // the first showing has to keep the prompt away.
        Click(game, opener);
        // Waiting 30 frames gives a prompt that came up late the time to show itself before the
        // checks.
        game.Host.Frames(30);
        Assert.True(Shown(m.panels[screen]));
        Assert.False(Shown(prompt));
        Assert.Same(m.panels[screen], Stack(game).Front);
        Assert.DoesNotContain(game.Log.Lines, l => l.Error);
    }
}
