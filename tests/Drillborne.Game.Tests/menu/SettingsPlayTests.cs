/*
 * Checks how the back key, the pause key, the settings and the quit panel hold a live run and let
 * it go again. Tests start from LiveRun, except the music test, which starts a game on its own
 * prepared store. A held run is paused with no countdown showing; letting it go starts a
 * countdown, after which the run is live. The panels hand over to each other, and
 * SoundSettings.sui2 records that the sound panel was closed for the quit panel and is due back.
 */
using Drillborne.Engine;
using static Drillborne.Game.Tests.SettingsRig;

namespace Drillborne.Game.Tests;

/// <summary>The settings, the quit panel and the pause key in the play scene: how they pause and resume the run.</summary>
public sealed class SettingsPlayTests
{
    private static PlayStage LiveRun()
    {
        var s = new PlayStage();
        // Until gives false if the condition has not come true within the two seconds, so a run
        // that fails to start is reported here and not as a puzzling failure later.
        Assert.True(s.Until(() => s.Live, 2f), "the run never went live");
        return s;
    }

    /// <summary>Paused with nothing counting down: the run neither goes on nor is on its way to.</summary>
    private static void AssertHeld(PlayStage s)
    {
        Assert.True(s.Run.paused);
        Assert.False(s.Run.game);
        Assert.False(s.CountdownShown);
    }

    private static void PressPause(PlayStage s)
    {
        // The button is held for one frame and released for one, so that a second call counts as a
        // new press and not as the same one still held.
        s.Input.SetButton(PauseKey.ButtonName, true);
        s.Host.Frame();
        s.Input.SetButton(PauseKey.ButtonName, false);
        s.Host.Frame();
    }

    [Fact]
    public void The_back_key_in_a_live_run_opens_the_quit_panel_which_resumes_with_the_countdown()
    {
        var s = LiveRun();
        var settings = Settings(s.World);
        Assert.Same(s.Run, settings.dril);

        Back(s.Game);
        Assert.True(QuitPanelUp(s.World));
        Assert.False(s.PausePanelShown, "the quit panel pauses without the pause panel");
        AssertHeld(s);

        // A second press while it is open changes nothing.
        Back(s.Game);
        Assert.True(QuitPanelUp(s.World));
        // Four seconds is also the limit within which a countdown brings the run back further
        // down, so a countdown started by mistake would have ended by now and AssertHeld would
        // notice.
        s.Seconds(4f);
        AssertHeld(s);

        Click(s.Game, Control(settings.quitpanel!.gameObject, nameof(SoundSettings.gameob2)));
        // There is no Settle before this check: the quit state has to end within the click's own
        // two frames, with the countdown already showing.
        Assert.Equal(0f, settings.CountDown);
        Assert.True(s.CountdownShown);
        Assert.True(s.Until(() => s.Live, 4f));
        // The counter rests at -1 once the countdown is over and the run is live.
        Assert.Equal(-1, s.Run.counter);
        Assert.False(Shown(settings.quitpanel.gameObject));
        Assert.False(Shown(settings.soundui!.gameObject));
    }

    [Fact]
    public void The_back_key_with_the_sound_panel_open_pauses_and_closing_the_quit_panel_brings_the_sound_panel_back()
    {
        var s = LiveRun();
        var settings = Settings(s.World);
        // Opened by a direct call with no pause beforehand, so the hold checked after Back has to
        // come from the back key.
        settings.gameob(true);
        Settle(s.Game);
        Assert.True(SoundPanelUp(s.World));

        Back(s.Game);
        Assert.False(SoundPanelUp(s.World));
        Assert.True(settings.sui2);
        Assert.True(QuitPanelUp(s.World));
        AssertHeld(s);

        Click(s.Game, Control(settings.quitpanel!.gameObject, nameof(SoundSettings.gameob2)));
        Settle(s.Game);
        // Because sui2 was set, cancelling reopens the sound panel instead of starting the
        // countdown, and clears sui2 so that this happens once.
        Assert.True(SoundPanelUp(s.World));
        Assert.False(settings.sui2);
        Assert.Equal(0f, settings.CountDown);
        s.Seconds(4f);
        AssertHeld(s);

        // The sound panel's close leads back to the quit panel (the run's pause menu), and on from there.
        Click(s.Game, Control(settings.soundui!.gameObject, nameof(SoundSettings.closesettings)));
        Settle(s.Game);
        Assert.False(SoundPanelUp(s.World));
        Assert.True(QuitPanelUp(s.World));
        AssertHeld(s);
        // With sui2 cleared and the sound panel closed, the same control now lets the run go.
        Click(s.Game, Control(settings.quitpanel.gameObject, nameof(SoundSettings.gameob2)));
        Assert.True(s.Until(() => s.Live, 4f));
    }

    [Fact]
    public void The_quit_panel_leads_to_the_settings_and_back_with_the_run_held_and_quits_the_game()
    {
        var s = LiveRun();
        var settings = Settings(s.World);
        Back(s.Game);
        Click(s.Game, Control(settings.quitpanel!.gameObject, nameof(SoundSettings.settingsfromquit)));
        Settle(s.Game);
        Assert.True(SoundPanelUp(s.World));
        // The quit panel has to give way while the settings are up, yet the run stays held
        // although neither cancel nor quit was chosen.
        Assert.False(Shown(settings.quitpanel.gameObject));
        AssertHeld(s);

        // Escape there is the sound panel's rule: back to the quit panel, with the settings to come back.
        Back(s.Game);
        Assert.True(QuitPanelUp(s.World));
        Assert.True(settings.sui2);
        AssertHeld(s);

        Click(s.Game, Control(settings.quitpanel.gameObject, nameof(SoundSettings.appclose)));
        Assert.True(s.World.Screen.quitRequested);
    }

    [Fact]
    public void The_quit_panel_of_a_run_leads_back_to_the_menu_in_reach_of_the_keyboard()
    {
        var s = LiveRun();
        var settings = Settings(s.World);
        Back(s.Game);
        var menu = Control(settings.quitpanel!.gameObject, nameof(Drillmovement.MainMenu));
        // MainMenu is a method of the run itself, so the control has to be bound to this scene's
        // Drillmovement and not to the settings.
        Assert.Same(s.Run, menu.target);
        Assert.True(menu.focusable && menu.takesInput);

        Click(s.Game, menu);
        // One frame more than the click runs, to give the scene change time to happen.
        s.Host.Frame();
        Assert.Equal(Scenes.UiScene.Name, s.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_settings_over_the_pause_panel_close_back_onto_it()
    {
        var s = LiveRun();
        s.PressButton(s.PauseButton);
        Assert.True(s.PausePanelShown);
        var settings = Settings(s.World);
        Click(s.Game, Control(s.Run.pausePanel!, nameof(SoundSettings.gameob)));
        Settle(s.Game);
        Assert.True(SoundPanelUp(s.World));

        Click(s.Game, Control(settings.soundui!.gameObject, nameof(SoundSettings.closesettings)));
        Settle(s.Game);
        Assert.False(SoundPanelUp(s.World));
        // Closing the settings returns to the panel they were opened from: the pause panel here,
        // the quit panel in the tests above.
        Assert.False(QuitPanelUp(s.World));
        Assert.True(s.PausePanelShown);
        AssertHeld(s);

        // Escape from the pause panel resumes, as it always did.
        Back(s.Game);
        Assert.True(s.Until(() => s.Live, 4f));
    }

    [Fact]
    public void The_pause_key_pauses_and_resumes_and_rests_where_the_back_key_does()
    {
        var s = LiveRun();
        PressPause(s);
        Assert.True(s.PausePanelShown);
        AssertHeld(s);

        PressPause(s);
        Assert.True(s.CountdownShown);
        // Half a second lands inside the countdown, where the next press must neither bring up the
        // pause panel nor keep the run from going live.
        s.Seconds(0.5f);
        PressPause(s); // mid-countdown: nothing
        Assert.False(s.PausePanelShown);
        Assert.True(s.Until(() => s.Live, 4f));

        // Over the quit panel it does nothing.
        Back(s.Game);
        PressPause(s);
        Assert.False(s.PausePanelShown);
        Assert.True(QuitPanelUp(s.World));
        AssertHeld(s);
        Click(s.Game, Control(Settings(s.World).quitpanel!.gameObject, nameof(SoundSettings.gameob2)));
        Assert.True(s.Until(() => s.Live, 4f));

        // Over the continue offer it pauses, as Escape does; on the result screen nothing comes up.
        s.ToOffer();
        PressPause(s);
        Assert.True(s.PausePanelShown);
        Assert.True(s.OfferShown);
        // This press lifts the pause before the result screen comes, so a pause panel found at the
        // end could only come from the last press.
        PressPause(s);
        s.ToResult();
        PressPause(s);
        Assert.False(s.PausePanelShown);
        Assert.False(s.Run.game);
    }

    [Fact]
    public void The_run_music_plays_through_the_game_music_group_at_the_music_level_raised_by_five()
    {
        // The store is filled before the scene starts, since the volumes and the graphics level
        // are applied at load. No setting is touched afterwards.
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        store.SetFloat(PrefKeys.MainMusicParam, -30f);
        store.SetFloat(PrefKeys.SFXXVOL, -12f);
        store.SetInt(PrefKeys.Graphic, -1);
        var game = new TestGame(store).Start(Scenes.DeformtestScene.Name);

        var music = game.World.Objects.Select(o => o.GetComponent<SoundSource>()).Single(m => m is { loop: true, clip: "music_run" })!;
        Assert.True(music.isPlaying);
        Assert.Equal("GameMusic", music.mixerGroup);
        // The stored -30 plus 5 gives -25 for the run's music, while the Music mixer and the
        // effects get their stored values unchanged.
        Assert.Equal(-25f, Param(game.World, "GameMusic", "Volume"));
        Assert.Equal(-30f, Param(game.World, "Music", "MainMusicParam"));
        Assert.Equal(-12f, Param(game.World, "SFX", "SFXXVOL"));
        Assert.Equal((false, 0.6f), (game.World.Screen.postProcessing, game.World.Screen.renderScale));
    }
}
