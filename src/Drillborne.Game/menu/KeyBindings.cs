using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The keys the player has chosen for the run's four actions, kept in the store under keys of our own
/// ("Bind.SteerLeft", ...) beside the game's progress keys. A key is named as the desktop names it ("Left",
/// "P", "Space"); an absent or unknown name reads as the action's default. One key serves one action only:
/// binding a key that another action holds gives that action the key this one had (the two swap).
/// Escape is the back key and cannot be bound.
/// </summary>
public static class KeyBindings
{
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Tap = "Tap";
    public const string Pause = "Pause";

    /// <summary>The actions in the order the settings list them.</summary>
    public static IReadOnlyList<string> Actions { get; } = [SteerLeft, SteerRight, Tap, Pause];

    /// <summary>The store key prefix of the bindings; no progress key starts with it.</summary>
    public const string KeyPrefix = "Bind.";

    /// <summary>The keys a player may bind, by the desktop's names.</summary>
    public static IReadOnlyList<string> BindableKeys { get; } =
    [
        "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R", "S", "T", "U", "V", "W", "X", "Y", "Z",
        "0", "1", "2", "3", "4", "5", "6", "7", "8", "9",
        "Left", "Right", "Up", "Down", "Space", "Enter", "Backspace", "Tab", "LeftShift", "RightShift", "LeftControl", "RightControl",
        "LeftAlt", "RightAlt", "F1", "F2", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F12",
    ];

    public static string Default(string action) => action switch
    {
        SteerLeft => "Left",
        SteerRight => "Right",
        Tap => "Space",
        Pause => "P",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not an action"),
    };

    /// <summary>The store key of an action's binding (the actions' own keys are constants: hints read them every frame).</summary>
    public static string StoreKey(string action) => action switch
    {
        SteerLeft => KeyPrefix + SteerLeft,
        SteerRight => KeyPrefix + SteerRight,
        Tap => KeyPrefix + Tap,
        Pause => KeyPrefix + Pause,
        _ => KeyPrefix + action,
    };

    /// <summary>How a key is named on the screen: the arrow keys as arrows, every other key by its name.</summary>
    public static string Shown(string key) => key switch
    {
        "Left" => "←",
        "Right" => "→",
        "Up" => "↑",
        "Down" => "↓",
        _ => key,
    };

    public static bool IsBindable(string? key) => key is not null && BindableKeys.Contains(key, StringComparer.Ordinal);

    /// <summary>
    /// All four bindings. A stored name that is not bindable, or that an earlier action in the list already
    /// holds, falls back to the default; a default that is taken goes to the first free bindable key, so the
    /// four keys always differ.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Read(IPreferenceStore store)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var action in Actions)
        {
            string stored = store.HasKey(StoreKey(action)) ? store.GetString(StoreKey(action)) : "";
            string key = IsBindable(stored) && !taken.Contains(stored) ? stored : Default(action);
            if (taken.Contains(key)) key = BindableKeys.First(k => !taken.Contains(k));
            result[action] = key;
            taken.Add(key);
        }
        return result;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and stores it; the action that held the key
    /// gets this action's old key. All four bindings are written as they now stand, so what the store holds
    /// is exactly what the player sees. False (nothing stored) for an unknown action or a key that cannot be bound.
    /// </summary>
    public static bool Bind(IPreferenceStore store, string action, string key)
    {
        if (!IsAction(action) || !IsBindable(key)) return false;
        var all = new Dictionary<string, string>(Read(store), StringComparer.Ordinal);
        string old = all[action];
        foreach (var other in Actions)
            if (other != action && all[other] == key) all[other] = old;
        all[action] = key;
        foreach (var a in Actions)
            if (store.GetString(StoreKey(a)) != all[a]) store.SetString(StoreKey(a), all[a]);
        return true;
    }

    public static bool IsAction(string? action) => action is not null && Actions.Contains(action, StringComparer.Ordinal);

    /// <summary>Every action back to its default key.</summary>
    public static void ResetAll(IPreferenceStore store)
    {
        foreach (var action in Actions) store.SetString(StoreKey(action), Default(action));
    }
}
