using System.Numerics;
using Drillborne.Engine;
using static Drillborne.Game.Tests.SettingsRig;

namespace Drillborne.Game.Tests;

/// <summary>The player's key bindings: the store, the controls panel that changes them, and a run steered by them.</summary>
public sealed class KeyBindingsTests
{
    private static string Bound(IPreferenceStore store) => string.Join(" ", KeyBindings.Actions.Select(a => KeyBindings.Read(store)[a]));

    [Theory]
    // stored SteerLeft, SteerRight, Tap, Pause ("" absent) → what the four actions read
    [InlineData("", "", "", "", "Left Right Space P")]
    [InlineData("A", "D", "Enter", "Q", "A D Enter Q")]
    [InlineData("Escape", "F3", "space", "", "Left Right Space P")] // not bindable, or not the desktop's name
    [InlineData("Right", "", "", "", "Right A Space P")]            // a default already taken goes to the first free key
    [InlineData("Q", "Q", "", "", "Q Right Space P")]                // one key, one action: the later one falls back
    [InlineData("", "", "P", "", "Left Right P A")]
    public void Stored_bindings_read_as_four_different_bindable_keys(string left, string right, string tap, string pause, string expected)
    {
        var store = new MemoryPreferenceStore();
        string[] stored = [left, right, tap, pause];
        for (int i = 0; i < 4; i++)
            if (stored[i].Length > 0) store.SetString(KeyBindings.StoreKey(KeyBindings.Actions[i]), stored[i]);
        Assert.Equal(expected, Bound(store));
    }

    [Theory]
    // action, key → bound or not, and the four keys after
    [InlineData("SteerLeft", "A", true, "A Right Space P")]
    [InlineData("Tap", "Left", true, "Space Right Left P")]     // the key's holder takes the old key: a swap
    [InlineData("Pause", "P", true, "Left Right Space P")]
    [InlineData("Pause", "Escape", false, "Left Right Space P")] // the back key is never bound
    [InlineData("Pause", "F11", false, "Left Right Space P")]    // the window's key
    [InlineData("Jump", "J", false, "Left Right Space P")]
    public void Binding_a_key_stores_it_and_swaps_with_its_holder(string action, string key, bool bound, string expected)
    {
        var store = new MemoryPreferenceStore();
        Assert.Equal(bound, KeyBindings.Bind(store, action, key));
        Assert.Equal(expected, Bound(store));
        if (!bound) Assert.Empty(store.Entries());
        // What the store holds is what the player sees: no key of ours clashes with a progress key.
        Assert.All(store.Entries(), e => Assert.StartsWith(KeyBindings.KeyPrefix, e.Key));
    }

    [Fact]
    public void A_swap_over_a_binding_read_from_bad_data_keeps_every_action_on_its_own_key()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(KeyBindings.StoreKey(KeyBindings.SteerLeft), "Right"); // SteerRight reads "A"
        Assert.True(KeyBindings.Bind(store, KeyBindings.SteerLeft, "Left"));
        Assert.Equal("Left A Space P", Bound(store));
        KeyBindings.ResetAll(store);
        Assert.Equal("Left Right Space P", Bound(store));
    }

    private static (MenuStage Stage, ControlsPanel Panel) OpenControls()
    {
        var s = new MenuStage();
        var settings = Settings(s.World);
        Click(s.Game, Control(s.Manager.panels[0]!, nameof(SoundSettings.gameob)));
        Settle(s.Game);
        Click(s.Game, Control(settings.soundui!.gameObject, nameof(ControlsPanel.open)));
        var panel = s.World.Objects.Select(o => o.GetComponent<ControlsPanel>()).Single(p => p is not null)!;
        Assert.True(Shown(panel.gameObject));
        return (s, panel);
    }

    [Fact]
    public void The_controls_panel_shows_the_keys_and_takes_a_new_one_by_click_or_by_Enter()
    {
        var (s, panel) = OpenControls();
        Assert.Equal(["←", "→", "Space", "P"], panel.keys.Select(k => k!.caption));

        // A click waits for the key; the next key pressed is bound.
        Click(s.Game, panel.keys[0]!);
        Assert.Equal(0, panel.waiting);
        Assert.Equal(s.Text(TextIds.ControlsWaiting), panel.keys[0]!.caption);
        Assert.False(panel.others[0]!.interactable);
        s.Game.Input.Key("A");
        s.Frames();
        Assert.Equal(-1, panel.waiting);
        Assert.Equal("A", s.Store.GetString("Bind.SteerLeft"));
        Assert.Equal("A", panel.keys[0]!.caption);

        // From the keyboard: Enter on the focused key starts the wait and is not itself taken.
        s.World.Ui.Keyboard.SetFocus(panel.keys[1]);
        s.Game.Input.Activate();
        s.Game.Input.Key("Enter");
        s.Frames();
        Assert.Equal(1, panel.waiting);
        // A key that cannot be bound is refused with a line; the wait goes on.
        s.Game.Input.Key("F11");
        s.Frames();
        Assert.Equal(1, panel.waiting);
        Assert.Contains(s.Game.Log.Infos, l => l.Contains("F11 cannot be bound"));
        // Enter now is the answer (it also presses the waiting control, which must not restart the wait).
        s.Game.Input.Activate();
        s.Game.Input.Key("Enter");
        s.Frames();
        Assert.Equal(-1, panel.waiting);
        Assert.Equal("A Enter Space P", Bound(s.Store));

        // Escape cancels a wait and the panel stays; again, it closes the panel back onto the settings.
        Click(s.Game, panel.keys[2]!);
        Back(s.Game);
        Assert.Equal(-1, panel.waiting);
        Assert.True(Shown(panel.gameObject));
        Assert.Equal("A Enter Space P", Bound(s.Store));
        Back(s.Game);
        Assert.False(Shown(panel.gameObject));
        Assert.True(SoundPanelUp(s.World));

        Click(s.Game, Control(Settings(s.World).soundui!.gameObject, nameof(ControlsPanel.open)));
        Click(s.Game, Control(panel.gameObject, nameof(ControlsPanel.resetkeys)));
        Assert.Equal("Left Right Space P", Bound(s.Store));
        Assert.Equal(["←", "→", "Space", "P"], panel.keys.Select(k => k!.caption));
    }

    [Fact]
    public void The_title_hint_names_the_bound_keys_and_follows_a_change()
    {
        var s = new MenuStage();
        var hint = s.World.Objects.Select(o => o.GetComponent<KeyHint>()).Single(h => h is not null)!;
        Assert.Equal("Keys: ←/→ steer · Space taps · P or Esc pauses · Tab/Enter for menus", hint.label!.text);

        KeyBindings.Bind(s.Store, KeyBindings.SteerLeft, "A");
        KeyBindings.Bind(s.Store, KeyBindings.Pause, "Space"); // Tap takes P
        s.Frames();
        Assert.Equal("Keys: A/→ steer · P taps · Space or Esc pauses · Tab/Enter for menus", hint.label.text);

        // A new language fills its own text with the same keys.
        s.World.Objects.Select(o => o.GetComponent<LanguageChoice>()).Single(c => c is not null)!.choose("de");
        s.Frames();
        Assert.StartsWith("Tasten: A/→ lenken · P bohrt · Space oder Esc pausiert", hint.label.text);
    }

    /// <summary>
    /// The desktop's side in a small fake: the keys held, by name, feed the "Horizontal" axis and the "Tap"
    /// and "Pause" buttons through the player's bindings, read from the store at each frame.
    /// </summary>
    private sealed class BoundKeys(IPreferenceStore store, IInputSource device) : IInputSource
    {
        public readonly HashSet<string> Held = new(StringComparer.Ordinal);

        public void Feed(InputState state)
        {
            device.Feed(state);
            var keys = KeyBindings.Read(store);
            float axis = (Held.Contains(keys[KeyBindings.SteerRight]) ? 1f : 0f) - (Held.Contains(keys[KeyBindings.SteerLeft]) ? 1f : 0f);
            state.SetAxis("Horizontal", axis);
            state.SetButton("Tap", Held.Contains(keys[KeyBindings.Tap]), false);
            state.SetButton(PauseKey.ButtonName, Held.Contains(keys[KeyBindings.Pause]), false);
        }
    }

    [Fact]
    public void A_changed_binding_steers_the_run_and_survives_a_restart()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.db");
        using (var first = new SqlitePreferenceStore(path, new CaptureLog()))
        {
            first.SetInt(PrefKeys.firstPlayThrough, 1);
            Assert.True(KeyBindings.Bind(first, KeyBindings.SteerRight, "D"));
            Assert.True(KeyBindings.Bind(first, KeyBindings.SteerLeft, "A"));
        }

        using var store = new SqlitePreferenceStore(path, new CaptureLog());
        var game = new TestGame(store).Start(Scenes.DeformtestScene.Name);
        var run = game.World.Run()!;
        Assert.True(game.Host.RunUntil(() => run.game && !run.paused, 120));
        run.vehicle.fuel = run.vehicle.MaxFuel = 100000f;
        var keys = new BoundKeys(store, game.Input);
        game.Host.Input = new KeyboardSteering(game.World, keys);
        var camera = game.World.MainCamera!;
        float ScreenX() => camera.WorldToScreenPoint(run.transform.position).X;

        // The old key steers nothing now; the bound one steers the way it names on screen.
        float start = ScreenX();
        keys.Held.Add("Right");
        game.Host.Seconds(2f);
        Assert.InRange(ScreenX() - start, -20f, 20f);
        keys.Held.Clear();
        keys.Held.Add("D");
        game.Host.Seconds(3f);
        Assert.True(ScreenX() > start + 80f, "D did not steer right");
        float right = ScreenX();
        keys.Held.Clear();
        keys.Held.Add("A");
        game.Host.Seconds(4f);
        Assert.True(ScreenX() < right - 80f, "A did not steer left");
    }
}
