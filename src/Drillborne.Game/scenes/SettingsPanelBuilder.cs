using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The sound panel's widgets.</summary>
public sealed record SettingsWidgets(GameObject Panel, Slider Music, Slider Effects, Button[] Graphics, GameObject[] Highlights, Toggle Fullscreen,
    Button Controls, Button ResetTutorials, Button MoreGames, Button Rate, Button Close);

/// <summary>What the settings bring to a scene: the sound panel, the quit panel and the key-bindings panel.</summary>
public sealed record SettingsPanels(SoundSettings Settings, SettingsWidgets Sound, QuitWidgets Quit, ControlsWidgets Controls);

/// <summary>
/// The sound panel (the settings screen): music and effects sliders, the three graphics levels with the
/// chosen one underlined, the fullscreen switch, the key bindings, the tutorial reset, the two store links
/// and a close control. <see cref="Equip"/> builds it with the quit and key-bindings panels for a scene and
/// wires them into the scene's <see cref="SoundSettings"/> and panel stack.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>The mixer groups the scenes' sources name, with their exposed parameters.</summary>
    public const string MusicGroup = "Music", EffectsGroup = "SFX", GameMusicGroup = "GameMusic";

    /// <summary>The interface click every settings control plays.</summary>
    public const string ClickClip = "ui";

    // Clear of the play scene's HUD strip at the top and of the title's bottom rows.
    private static readonly Vector2 Size = new(660, 920);
    private static readonly Vector2 Centre = new(360, 610);
    private const float Spacing = 16f;
    private static readonly Vector2 RowSize = new(600, 64);
    private const float RowLabelWidth = 200f;
    private const float RowLabelFont = 28f;
    private static readonly Vector2 SliderSize = new(380, 40);
    /// <summary>One Left/Right press moves a volume slider by this many decibels (ten steps over the range).</summary>
    private const float SliderKeyStep = 8f;
    private static readonly Vector2 GraphicsButton = new(184, 70);
    private static readonly Vector2 HighlightSize = new(150, 7);
    private const float HighlightBelow = 44f;
    private const float FullscreenLabelWidth = 470f;
    private static readonly Vector2 PairButton = new(292, 70);
    private const float PairFont = 24f;
    private const float HintFont = 21f;
    private static readonly Vector2 CloseButton = new(280, 80);
    private const float MusicVolume = 0.55f;
    /// <summary>The big panels hide what lies under them: the title's large letters would show through.</summary>
    internal static readonly Colour Opaque = UiKit.PanelColour.WithAlpha(1f);

    /// <summary>Builds the three panels for a scene, hands them to <paramref name="settings"/> and tracks them on the stack.</summary>
    /// <param name="tutorials">The scene's tutorials, which the tutorial reset brings back; without them (the play scene) no reset is offered.</param>
    public static SettingsPanels Equip(World world, SoundSettings settings, PanelWatch watch, bool playScene, TUTORIAL? tutorials = null)
    {
        settings.mainMusicaudioMixer = world.Mixers.Get(MusicGroup, SoundSettings.MusicParameter);
        settings.SFXMusicaudioMixer = world.Mixers.Get(EffectsGroup, SoundSettings.EffectsParameter);
        settings.gamebgm = world.Mixers.Get(GameMusicGroup, SoundSettings.GameMusicParameter);

        var controls = ControlsPanelBuilder.Build(world);
        var sound = Build(world, settings, controls.Screen, tutorials);
        var quit = QuitPanelBuilder.Build(world, settings, playScene);

        settings.soundui = sound.Panel.GetComponent<Animator>();
        settings.quitpanel = quit.Panel.GetComponent<Animator>();
        settings.bar = [sound.Music, sound.Effects];
        settings.gbtn = [.. sound.Highlights];
        settings.fullscreen = sound.Fullscreen;

        // The click plays from outside the panels, so a control that closes its panel is still heard.
        var click = world.Create("UI Click").AddComponent<SoundSource>();
        click.clip = ClickClip;
        click.clipLength = 0.3f;
        click.mixerGroup = EffectsGroup;
        foreach (var panel in new[] { sound.Panel, quit.Panel, controls.Panel })
            foreach (var button in panel.GetComponentsInChildren<Button>(true))
                button.gameObject.AddComponent<mouseevet>().m_Audio.Add(click);

        watch.Track(sound.Panel, PanelMode.Modal, settings.BackOnSoundPanel);
        watch.Track(quit.Panel, PanelMode.Modal, SoundSettings.BackOnQuitPanel);
        // The key bindings take the sound panel's place, so that its controls do not show through.
        watch.Track(controls.Panel, PanelMode.Replace, controls.Screen.Back);
        return new SettingsPanels(settings, sound, quit, controls);
    }

    /// <summary>The scene's music: a loop that starts with the scene, through its mixer group.</summary>
    public static SoundSource Music(World world, string clip, string group)
    {
        var music = world.Create("Music").AddComponent<SoundSource>();
        music.clip = clip;
        music.mixerGroup = group;
        music.loop = true;
        music.playOnAwake = true;
        music.volume = MusicVolume;
        return music;
    }

    public static SettingsWidgets Build(World world, SoundSettings settings, ControlsPanel controls, TUTORIAL? tutorials)
    {
        var (panel, content) = UiKit.Popup(world, "Sound Panel", Centre, Size, Spacing);
        panel.GetComponent<Panel>()!.color = Opaque;
        UiKit.Words(world, content, "Title", TextIds.SettingsTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);

        var music = VolumeRow(world, content, "Music", TextIds.SettingsMusic, settings, nameof(SoundSettings.SetVolume));
        var effects = VolumeRow(world, content, "Effects", TextIds.SettingsEffects, settings, nameof(SoundSettings.SetSFXVolume));

        UiKit.Words(world, content, "Graphics", TextIds.SettingsGraphics, default, RowLabelFont, UiKit.Muted);
        var levels = UiKit.Row(world, content, "Graphics Levels", new Vector2(RowSize.X, GraphicsButton.Y + 20f), 12f);
        var graphics = new Button[3];
        var highlights = new GameObject[3];
        string[] names = [TextIds.SettingsLow, TextIds.SettingsMedium, TextIds.SettingsHigh];
        for (int i = 0; i < 3; i++)
        {
            graphics[i] = UiKit.WordsButton(world, levels.transform, "Graphics " + (i - 1), names[i], default, settings, nameof(SoundSettings.setgraphic), i - 1,
                GraphicsButton, PlayLayout.Quiet, 26f);
            var mark = UiKit.Image(world, graphics[i].transform, "Chosen", default, HighlightSize, UiKit.Accent);
            mark.ignoreLayout = true;
            mark.roundness = 0.5f;
            mark.transform.localPosition = new Vector3(0, -HighlightBelow, 0);
            highlights[i] = mark.gameObject;
        }

        var windowRow = UiKit.Row(world, content, "Fullscreen Row", RowSize, 16f);
        UiKit.Words(world, windowRow.transform, "Label", TextIds.SettingsFullscreen, default, RowLabelFont, UiKit.Ink, TextAlign.Left, FullscreenLabelWidth);
        var toggleObject = world.Create("Fullscreen", windowRow.transform);
        var fullscreen = toggleObject.AddComponent<Toggle>();
        fullscreen.Bind(settings, nameof(SoundSettings.SetFullscreen));

        var more = UiKit.Row(world, content, "Places", new Vector2(RowSize.X, PairButton.Y), 16f);
        var controlsButton = UiKit.WordsButton(world, more.transform, "Controls", TextIds.SettingsControls, default, controls, nameof(ControlsPanel.open),
            size: PairButton, colour: UiKit.AccentDark, fontSize: PairFont);
        // The tutorial reset brings back every prompt, the welcome panel and the tutorial run; it is offered
        // only where the tutorials live.
        var resetTutorials = UiKit.WordsButton(world, more.transform, "Reset Tutorials", TextIds.SettingsResetTutorials, default,
            (Component?)tutorials ?? settings, tutorials is null ? nameof(SoundSettings.closesettings) : nameof(TUTORIAL.resetTutMethod),
            size: PairButton, colour: UiKit.AccentDark, fontSize: PairFont);
        resetTutorials.gameObject.SetActive(tutorials is not null);

        var links = UiKit.Row(world, content, "Links", new Vector2(RowSize.X, PairButton.Y), 16f);
        var moreGames = UiKit.WordsButton(world, links.transform, "More Games", TextIds.SettingsMoreGames, default, settings, nameof(SoundSettings.openmoregame),
            size: PairButton, colour: PlayLayout.Quiet, fontSize: PairFont);
        var rate = UiKit.WordsButton(world, links.transform, "Rate", TextIds.SettingsRate, default, settings, nameof(SoundSettings.opengamestore),
            size: PairButton, colour: PlayLayout.Quiet, fontSize: PairFont);

        UiKit.Words(world, content, "Hint", TextIds.SettingsHintKeys, default, HintFont, UiKit.Muted, width: Size.X - 40f);
        var close = UiKit.WordsButton(world, content, "Close", TextIds.SettingsClose, default, settings, nameof(SoundSettings.closesettings), size: CloseButton);
        close.preferFocus = true;

        // Closed until the settings open it.
        panel.GetComponent<Animator>()!.SetBool(SoundSettings.OpenParameter, false);
        panel.SetActive(false);
        return new SettingsWidgets(panel, music, effects, graphics, highlights, fullscreen, controlsButton, resetTutorials, moreGames, rate, close);
    }

    private static Slider VolumeRow(World world, Transform content, string name, string textId, SoundSettings settings, string method)
    {
        var row = UiKit.Row(world, content, name + " Row", RowSize, 16f);
        UiKit.Words(world, row.transform, "Label", textId, default, RowLabelFont, UiKit.Ink, TextAlign.Left, RowLabelWidth);
        var slider = UiKit.Slider(world, row.transform, name, default, SliderSize, SoundSettings.SilentDb, SoundSettings.FullDb, SoundSettings.FullDb, UiKit.Accent);
        slider.mode = SliderMode.Control;
        slider.keyStep = SliderKeyStep;
        slider.Bind(settings, method);
        return slider;
    }
}
