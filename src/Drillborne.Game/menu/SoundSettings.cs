using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game;

/// <summary>
/// The settings and the quit handling of a scene: the music and effects sliders that drive the mixers (in
/// decibels, unchanged), the three graphics levels, the sound panel and the quit panel that open and close
/// through their animators, the back key's quit panel (which pauses the run in the play scene), quitting,
/// and the two store links. Beyond those, the desktop's window: a fullscreen switch that always shows the
/// window's current state (F11 flips it too).
///
/// Every change is stored at once; a settings object whose <see cref="bars"/> is false applies the stored
/// settings again when it is created, that is at every load of its scene.
/// </summary>
public sealed class SoundSettings : Behaviour
{
    /// <summary>The animators' parameter that opens a panel.</summary>
    public const string OpenParameter = "open";
    /// <summary>The sliders' range in decibels: silent at the bottom, the clips' own level at the top.</summary>
    public const float SilentDb = -80f, FullDb = 0f;
    /// <summary>The game music plays this much above the music slider.</summary>
    public const float GameMusicBoostDb = 5f;

    public const string MusicParameter = "MainMusicParam";
    public const string EffectsParameter = "SFXXVOL";
    public const string GameMusicParameter = "Volume";

    /// <summary>The scene's rendering options: post-processing and the render scale (the world's screen when not set).</summary>
    public Screen? UAC;
    public AudioMixer? mainMusicaudioMixer;
    public AudioMixer? SFXMusicaudioMixer;
    public AudioMixer? gamebgm;
    /// <summary>The sound panel and the quit panel, each opened by its bool "open".</summary>
    public Animator? soundui;
    public Animator? quitpanel;
    /// <summary>Entry 0 the music volume, entry 1 the effects volume.</summary>
    public Slider?[] bar = new Slider?[2];
    /// <summary>Highlights of the low, medium and high buttons.</summary>
    public GameObject?[] gbtn = Array.Empty<GameObject?>();
    /// <summary>The run controller in the play scene; none in the menu scene.</summary>
    public Drillmovement? dril;
    /// <summary>This instance neither applies the stored settings at creation nor takes the back key.</summary>
    public bool bars;
    /// <summary>The sound panel is open.</summary>
    public bool sui;
    /// <summary>The back key closed the sound panel; closing the quit panel opens it again.</summary>
    public bool sui2;
    /// <summary>1 while the quit panel is open, 0 otherwise.</summary>
    public float CountDown;

    /// <summary>The window's fullscreen switch on the sound panel.</summary>
    public Toggle? fullscreen;

    /// <summary>The graphics table: level → (post-processing, render scale); the highlighted button is level + 1.</summary>
    public static (bool PostProcessing, float RenderScale) GraphicsLevel(int g) => g switch
    {
        -1 => (false, 0.6f),
        1 => (true, 1.0f),
        _ => (true, 0.8f),
    };

    public static bool IsGraphicsLevel(int g) => g is >= -1 and <= 1;

    protected override void OnCreate()
    {
        UAC ??= World.Screen;
        if (bars) return;
        turngraphic();
        float music = StoredVolume(PrefKeys.MainMusicParam);
        float effects = StoredVolume(PrefKeys.SFXXVOL);
        if (bar.Length > 0 && bar[0] is { } m) { m.value = music; music = m.value; }
        if (bar.Length > 1 && bar[1] is { } e) { e.value = effects; effects = e.value; }
        SetVolume(music);
        SetSFXVolume(effects);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        // The window may have changed on its own (F11): the switch shows what it is now.
        fullscreen?.Set(World.Screen.fullscreen);
        HideWhenClosed(soundui);
        HideWhenClosed(quitpanel);
    }

    /// <summary>A panel whose animator has finished closing is put away, so it takes no keys or presses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HideWhenClosed(Animator? animator)
    {
        if (animator is null || animator.IsDestroyed || animator.GetBool(OpenParameter)) return;
        if (animator.openness <= 0f && animator.gameObject.activeSelf) animator.gameObject.SetActive(false);
    }

    // ---- volumes ---------------------------------------------------------------------------

    /// <summary>Music slider.</summary>
    public void SetVolume(float volume)
    {
        Store.SetFloat(PrefKeys.MainMusicParam, volume);
        mainMusicaudioMixer?.SetFloat(MusicParameter, volume);
        gamebgm?.SetFloat(GameMusicParameter, volume + GameMusicBoostDb);
    }

    /// <summary>Effects slider.</summary>
    public void SetSFXVolume(float volume1)
    {
        Store.SetFloat(PrefKeys.SFXXVOL, volume1);
        SFXMusicaudioMixer?.SetFloat(EffectsParameter, volume1);
    }

    /// <summary>A stored volume; a value that is not a number reads as full volume, with one line.</summary>
    private float StoredVolume(string key)
    {
        float v = Store.GetFloat(key);
        if (float.IsFinite(v)) return v;
        Log.Info($"settings: the stored {key} ({v}) is not a volume; using {FullDb} dB");
        return FullDb;
    }

    // ---- graphics --------------------------------------------------------------------------

    /// <summary>Graphics buttons: −1 low, 0 medium, 1 high.</summary>
    public void setgraphic(int g)
    {
        if (!IsGraphicsLevel(g))
        {
            Log.Info($"settings: {g} is not a graphics level (-1, 0 or 1); nothing changed");
            return;
        }
        Store.SetInt(PrefKeys.Graphic, g);
        turngraphic();
    }

    /// <summary>Applies the stored graphics level: the highlighted button, post-processing and the render scale.</summary>
    public void turngraphic()
    {
        int g = Store.GetInt(PrefKeys.Graphic);
        Log.Info($"Graphic {g}");
        if (!IsGraphicsLevel(g))
        {
            Log.Info($"settings: the stored graphics level {g} is not -1, 0 or 1; showing medium");
            g = 0;
        }
        if (gbtn.Length > 0)
        {
            for (int i = 0; i < gbtn.Length && i < 3; i++) gbtn[i]?.SetActive(false);
            if (g + 1 < gbtn.Length) gbtn[g + 1]?.SetActive(true);
        }
        var (post, scale) = GraphicsLevel(g);
        var screen = UAC ?? World.Screen;
        screen.postProcessing = post;
        screen.renderScale = scale;
    }

    // ---- the window ------------------------------------------------------------------------

    /// <summary>Fullscreen switch: the desktop applies it at the next frame and remembers it.</summary>
    public void SetFullscreen(bool on) => World.Screen.fullscreen = on;

    // ---- the panels and the back key ---------------------------------------------------------

    /// <summary>
    /// The back key (and the title's quit control): the quit panel opens, over a sound panel that closes
    /// to come back later, and the run pauses. Ignored while the quit panel is open.
    /// </summary>
    public void BackKey()
    {
        if (bars || CountDown != 0f) return;
        CountDown = 1f;
        if (sui)
        {
            sui2 = true;
            gameob(false);
        }
        quitpanel?.gameObject.SetActive(true);
        gameob2(true);
        dril?.PauseGame2();
    }

    /// <summary>Opens (true) or closes (false) the sound panel.</summary>
    public void gameob(bool b)
    {
        if (b) Show(soundui);
        soundui?.SetBool(OpenParameter, b);
        sui = b;
        if (b) ShowStored();
    }

    /// <summary>
    /// Opens (true) or closes (false) the quit panel. Closed in the play scene, it brings the sound panel back
    /// when the back key had closed it, and otherwise puts the sound panel away and resumes the run with the
    /// countdown; in the menu scene closing it only ends the quit state.
    /// </summary>
    public void gameob2(bool b)
    {
        if (b) Show(quitpanel);
        quitpanel?.SetBool(OpenParameter, b);
        if (b) return;
        CountDown = 0f;
        if (dril is null) return;
        if (sui2)
        {
            gameob(true);
            sui2 = false;
        }
        else
        {
            soundui?.gameObject.SetActive(false);
            sui = false;
            dril.CallCoroutine();
        }
    }

    /// <summary>The quit panel's settings control: the quit panel gives way to the sound panel, the run stays paused.</summary>
    public void settingsfromquit()
    {
        quitpanel?.SetBool(OpenParameter, false);
        CountDown = 0f;
        gameob(true);
    }

    /// <summary>
    /// The sound panel's close control. A run held by the quit panel's pause, with no panel of its own up,
    /// goes back to the quit panel, so the player is never left before a paused run with nothing to press.
    /// </summary>
    public void closesettings()
    {
        gameob(false);
        if (dril is { paused: true } run && !Shown(run.pausePanel) && !Shown(run.tutorialPanel) && CountDown == 0f)
        {
            CountDown = 1f;
            gameob2(true);
        }
    }

    /// <summary>The sound panel's back-key rule, through the scene's panel stack: the quit panel opens over it.</summary>
    public bool BackOnSoundPanel()
    {
        BackKey();
        return false;
    }

    /// <summary>While the quit panel is open the back key changes nothing.</summary>
    public static bool BackOnQuitPanel() => false;

    /// <summary>Puts the stored values on the sound panel's controls.</summary>
    private void ShowStored()
    {
        if (bar.Length > 0 && bar[0] is { } m) m.value = Store.GetFloat(PrefKeys.MainMusicParam);
        if (bar.Length > 1 && bar[1] is { } e) e.value = Store.GetFloat(PrefKeys.SFXXVOL);
        fullscreen?.Set(World.Screen.fullscreen);
    }

    private static void Show(Animator? animator) => animator?.gameObject.SetActive(true);

    private static bool Shown(GameObject? go) => go.Exists() && go!.activeInHierarchy;

    // ---- leaving and the store links --------------------------------------------------------------

    public void appclose() => World.Screen.Quit();

    /// <summary>The maker's page of games.</summary>
    public void openmoregame() => OpenPage(World.Settings().MakerStorePage, "StorePages:Maker");

    /// <summary>The game's own store page.</summary>
    public void opengamestore() => OpenPage(World.Settings().GameStorePage, "StorePages:Game");

    /// <summary>Opens an absolute http or https address in the player's browser; anything else opens nothing, with one line.</summary>
    private void OpenPage(string url, string setting)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            World.Screen.OpenUrl(url);
            return;
        }
        Log.Info(url.Length == 0
            ? $"settings: no store page is set ({setting}); nothing opened"
            : $"settings: the store page \"{url}\" ({setting}) is not an http or https address; nothing opened");
    }
}
