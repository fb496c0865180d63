/*
 * Drives the menu scene's settings and quit panel through real clicks, keys and frames, then
 * checks what reaches the preference store, the mixers and the screen. Each test builds its own
 * MenuStage, so no state passes from one to the next. Most open the sound panel through
 * OpenSettings, find a control by the name of the method it is bound to, click it and compare the
 * results. Panels are animated, so Settle has to run between an input and a check of what is
 * shown. Several tests also reload the scene, because loading is the moment when stored settings
 * are applied.
 */
using System.Numerics;
using Drillborne.Engine;
using static Drillborne.Game.Tests.SettingsRig;

namespace Drillborne.Game.Tests;

/// <summary>The settings and the quit panel in the menu scene, driven as a player drives them.</summary>
public sealed class SettingsMenuTests
{
    /// <summary>
    /// Searches only under panel 0, the title, because the sound and quit panels may hold controls
    /// bound to the same methods and a wider search could pick one of those.
    /// </summary>
    private static Button TitleControl(MenuStage s, string method) => Control(s.Manager.panels[0]!, method);

    /// <summary>Opens the sound panel with the title's settings control.</summary>
    private static SoundSettings OpenSettings(MenuStage s)
    {
        Click(s.Game, TitleControl(s, nameof(SoundSettings.gameob)));
        Settle(s.Game);
        Assert.True(SoundPanelUp(s.World));
        return Settings(s.World);
    }

    [Fact]
    public void A_fresh_store_plays_at_full_volume_on_medium_graphics()
    {
        var s = new MenuStage();
        var settings = Settings(s.World);

        // Volumes are in decibels with 0 as full level. The GameMusic group gets the music level
        // plus 5, so 0 gives 5 here, and the -20 set in the next test gives -15.
        Assert.Equal(0f, Param(s.World, "Music", "MainMusicParam"));
        Assert.Equal(5f, Param(s.World, "GameMusic", "Volume"));
        Assert.Equal(0f, Param(s.World, "SFX", "SFXXVOL"));
        Assert.True(s.World.Screen.postProcessing);
        Assert.Equal(0.8f, s.World.Screen.renderScale);
        // The highlighted entry is the stored level plus one: levels -1, 0 and 1 light entries 0,
        // 1 and 2, so level 0 lights the middle one.
        Assert.Equal([false, true, false], settings.gbtn.Select(g => g!.activeSelf));
        Assert.Equal(0, s.Store.GetInt(PrefKeys.Graphic));
        Assert.Contains("Graphic 0", s.Game.Log.Infos);
        Assert.False(settings.bars);
        // The menu's music plays through the music group.
        var music = s.World.Objects.Select(o => o.GetComponent<SoundSource>()).Single(m => m is { loop: true, clip: "music_menu" })!;
        Assert.True(music.isPlaying);
        Assert.Equal("Music", music.mixerGroup);
    }

    [Fact]
    public void Volumes_go_to_the_store_and_the_mixers_unchanged_and_apply_again_at_the_next_load()
    {
        var s = new MenuStage();
        var settings = OpenSettings(s);
        // SetValueFromPlayer stands in for a drag: one call has to update both the store and the
        // mixer, which the checks below read separately.
        settings.bar[0]!.SetValueFromPlayer(-20f);
        settings.bar[1]!.SetValueFromPlayer(-36.5f);

        Assert.Equal(-20f, s.Store.GetFloat(PrefKeys.MainMusicParam));
        Assert.Equal(-20f, Param(s.World, "Music", "MainMusicParam"));
        Assert.Equal(-15f, Param(s.World, "GameMusic", "Volume"));
        Assert.Equal(-36.5f, s.Store.GetFloat(PrefKeys.SFXXVOL));
        Assert.Equal(-36.5f, Param(s.World, "SFX", "SFXXVOL"));

        // From the keyboard: the focused effects slider steps by 8 dB and bottoms out silent.
        s.World.Ui.Keyboard.SetFocus(settings.bar[1]);
        // Six steps of 8 dB from -36.5 would end at -84.5, so the slider has to stop at SilentDb
        // instead of running past it.
        for (int i = 0; i < 6; i++)
        {
            // A frame follows each key press so that the six presses are taken as six separate
            // steps.
            s.Game.Input.Navigate(new Vector2(-1, 0));
            s.Frames();
        }
        Assert.Equal(SoundSettings.SilentDb, s.Store.GetFloat(PrefKeys.SFXXVOL));
        Assert.Equal(SoundSettings.SilentDb, Param(s.World, "SFX", "SFXXVOL"));

        // Whatever the mixers and the screen hold, the next scene load applies the stored settings again.
        s.World.Mixers.Get("Music").SetFloat("MainMusicParam", 0f);
        s.World.Mixers.Get("SFX").SetFloat("SFXXVOL", 0f);
        s.World.Screen.renderScale = 1f;
        s.World.Scenes.Load(Scenes.UiScene.Name);
        // The load takes effect while frames run. It builds a new SoundSettings, so the component
        // has to be looked up again; the old reference belongs to the scene that is gone.
        s.Frames(2);
        var again = Settings(s.World);
        Assert.NotSame(settings, again);
        Assert.Equal(-20f, Param(s.World, "Music", "MainMusicParam"));
        Assert.Equal(-15f, Param(s.World, "GameMusic", "Volume"));
        Assert.Equal(SoundSettings.SilentDb, Param(s.World, "SFX", "SFXXVOL"));
        Assert.Equal(-20f, again.bar[0]!.value);
        Assert.Equal(SoundSettings.SilentDb, again.bar[1]!.value);
        Assert.Equal(0.8f, s.World.Screen.renderScale);
    }

    [Theory]
    // button level, post-processing, render scale, highlighted entry
    [InlineData(-1, false, 0.6f, 0)]
    [InlineData(0, true, 0.8f, 1)]
    [InlineData(1, true, 1.0f, 2)]
    public void Each_graphics_level_is_stored_highlighted_and_applied_to_the_screen(int level, bool post, float scale, int highlighted)
    {
        // The store starts on a level other than the one clicked (1 for a click on 0, otherwise
        // 0), so the checks can't pass unless the click changes something.
        var s = new MenuStage(prepare: st => st.SetInt(PrefKeys.Graphic, level == 0 ? 1 : 0));
        var settings = OpenSettings(s);
        Click(s.Game, Control(settings.soundui!.gameObject, nameof(SoundSettings.setgraphic), level));

        Assert.Equal(level, s.Store.GetInt(PrefKeys.Graphic));
        Assert.Equal(post, s.World.Screen.postProcessing);
        Assert.Equal(scale, s.World.Screen.renderScale);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == highlighted), settings.gbtn.Select(g => g!.activeSelf));
        Assert.Contains($"Graphic {level}", s.Game.Log.Infos);

        // And again at the next load.
        s.World.Screen.postProcessing = !post;
        // 0.1 is no level's scale and the post-processing flag is inverted, so only a fresh
        // application of the stored level can bring the expected pair back.
        s.World.Screen.renderScale = 0.1f;
        s.World.Scenes.Load(Scenes.UiScene.Name);
        s.Frames(2);
        Assert.Equal((post, scale), (s.World.Screen.postProcessing, s.World.Screen.renderScale));
    }

    [Fact]
    public void Stored_values_that_are_not_settings_show_medium_and_full_volume_with_a_line_each()
    {
        var s = new MenuStage(prepare: st =>
        {
            // Graphics levels run from -1 to 1, so 7 is out of range, and NaN is no usable volume.
            // Both are written before the scene is built, because they are read while it loads.
            st.SetInt(PrefKeys.Graphic, 7);
            st.SetFloat(PrefKeys.MainMusicParam, float.NaN);
        });
        var settings = Settings(s.World);
        Assert.Equal((true, 0.8f), (s.World.Screen.postProcessing, s.World.Screen.renderScale));
        Assert.Equal([false, true, false], settings.gbtn.Select(g => g!.activeSelf));
        Assert.Equal(0f, Param(s.World, "Music", "MainMusicParam"));
        // Assert.Single fails on a repeated line as well as on a missing one, so each bad value
        // has to be reported exactly once.
        Assert.Single(s.Game.Log.Infos, l => l.Contains("graphics level 7"));
        Assert.Single(s.Game.Log.Infos, l => l.Contains("MainMusicParam") && l.Contains("not a volume"));

        // A control bound to a level that is not one changes nothing.
        settings.setgraphic(2);
        // The 7 is still there, which shows two things: the refused level was not stored, and the
        // fallback to medium at load did not overwrite the bad value.
        Assert.Equal(7, s.Store.GetInt(PrefKeys.Graphic));
    }

    [Fact]
    public void The_fullscreen_switch_sets_the_wish_and_follows_the_window()
    {
        var s = new MenuStage();
        var settings = OpenSettings(s);
        var toggle = settings.fullscreen!;
        Assert.False(toggle.isOn);

        // Click takes a Button, so the press is written out for the switch: down at the middle of
        // its rectangle, a frame, up, another frame.
        var (min, size) = toggle.ScreenRect;
        s.Game.Input.Press(min + size * 0.5f);
        s.Frames();
        s.Game.Input.Release();
        s.Frames();
        Assert.True(s.World.Screen.fullscreen);

        // F11 on the desktop flips the window itself: the switch shows it at the next frame.
        s.World.Screen.fullscreen = false;
        s.Frames();
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void The_back_key_and_the_title_quit_open_the_quit_panel_which_quits_or_cancels()
    {
        var s = new MenuStage();
        var settings = Settings(s.World);

        Back(s.Game);
        Assert.True(QuitPanelUp(s.World));
        // Opening the panel only asks; the quit request has to wait for the panel's own quit
        // control.
        Assert.False(s.World.Screen.quitRequested);
        // A second press while it is open changes nothing.
        Back(s.Game);
        Assert.True(QuitPanelUp(s.World));
        // sui marks the sound panel as open and sui2 that it was closed in favour of the quit
        // panel. Neither applies when Back is pressed on the bare title.
        Assert.False(settings.sui || settings.sui2);

        Click(s.Game, Control(settings.quitpanel!.gameObject, nameof(SoundSettings.gameob2)));
        Settle(s.Game);
        // CountDown is 1 while the quit panel is up and 0 once it is cancelled, which is also how
        // QuitPanelUp tells the two states apart.
        Assert.Equal(0f, settings.CountDown);
        Assert.False(Shown(settings.quitpanel.gameObject));

        // The title's quit control asks too, and the panel's quit ends the program.
        Click(s.Game, TitleControl(s, nameof(SoundSettings.BackKey)));
        Settle(s.Game);
        Assert.True(QuitPanelUp(s.World));
        Assert.False(s.World.Screen.quitRequested);
        Click(s.Game, Control(settings.quitpanel.gameObject, nameof(SoundSettings.appclose)));
        Assert.True(s.World.Screen.quitRequested);
    }

    [Fact]
    public void The_back_key_on_the_sound_panel_closes_it_for_the_quit_panel_and_cancel_leaves_the_menu_as_it_was()
    {
        var s = new MenuStage();
        var settings = OpenSettings(s);

        Back(s.Game);
        Assert.False(SoundPanelUp(s.World));
        // Back sets sui2 to remember that the sound panel was open. In a run, cancelling would
        // reopen it; the checks after the cancel show that the menu does not.
        Assert.True(settings.sui2);
        Assert.True(QuitPanelUp(s.World));

        // In the menu closing the quit panel only ends the quit state.
        Click(s.Game, Control(settings.quitpanel!.gameObject, nameof(SoundSettings.gameob2)));
        Settle(s.Game);
        Assert.Equal(0f, settings.CountDown);
        Assert.False(SoundPanelUp(s.World));
        Assert.False(Shown(settings.quitpanel.gameObject));
        Assert.True(s.Manager.panels[0]!.activeInHierarchy);
    }

    [Theory]
    // the two store page settings, which control is pressed, what opens (null: nothing) and what the log says
    [InlineData("https://maker.example/games", "https://game.example/dig", "openmoregame", "https://maker.example/games", null)]
    [InlineData("https://maker.example/games", "http://game.example/dig", "opengamestore", "http://game.example/dig", null)]
    [InlineData("javascript:alert(1)", "", "openmoregame", null, "is not an http or https address")]
    [InlineData("https://maker.example", "store/page", "opengamestore", null, "is not an http or https address")]
    [InlineData("https://maker.example", "", "opengamestore", null, "no store page is set")]
    public void A_store_link_opens_its_page_only_for_a_web_address(string maker, string game, string method, string? opened, string? line)
    {
        var s = new MenuStage();
        // The addresses are set once the scene is already built, so the links have to read them
        // later than that and can't rely on a value kept from building.
        s.World.Slots.Set(new GameSettings { MakerStorePage = maker, GameStorePage = game });
        var settings = OpenSettings(s);
        // Clearing the log here leaves only lines caused by the click for the checks below.
        s.Game.Log.Clear();
        Click(s.Game, Control(settings.soundui!.gameObject, method));

        // The two addresses differ in the rows that open a page, so a link that took the wrong
        // setting would show up here. Refused addresses must leave the list empty.
        Assert.Equal(opened is null ? [] : [opened], s.World.Screen.openedUrls);
        if (line is null) Assert.DoesNotContain(s.Game.Log.Lines, l => l.Text.StartsWith("settings:"));
        else Assert.Single(s.Game.Log.Infos, l => l.StartsWith("settings:") && l.Contains(line));
    }

    [Fact]
    public void Every_settings_control_clicks_from_outside_its_panel()
    {
        var s = new MenuStage();
        var settings = OpenSettings(s);
        var close = Control(settings.soundui!.gameObject, nameof(SoundSettings.closesettings));
        var sounds = close.GetComponent<mouseevet>()!.m_Audio;
        var click = Assert.Single(sounds)!;
        Assert.Equal("ui", click.clip);
        // The panel goes inactive when it closes, so the source of the click sound has to hang
        // elsewhere in the scene to keep playing.
        Assert.False(click.transform.IsChildOf(settings.soundui.transform));
        // Opening the panel may already have played the click, so the count is compared with its
        // value just before this press.
        int before = click.playCount;

        Click(s.Game, close);
        Assert.Equal(before + 1, click.playCount);
        Settle(s.Game);
        Assert.False(SoundPanelUp(s.World));
        Assert.False(Shown(settings.soundui.gameObject));
    }
}
