using Drillborne.Game;

namespace Drillborne.Desktop.Input;

/// <summary>
/// The names the game's key bindings use for the device's keys ("A", "7", "Left", "Space", "F5"): a key's
/// name is its <see cref="DeviceKey"/> name, digits without their "Digit" prefix.
/// </summary>
public static class DeviceKeyNames
{
    private static readonly Dictionary<string, DeviceKey> ByName = BuildByName();

    /// <summary>The bindable keys in the game's order, each with its device key.</summary>
    public static IReadOnlyList<(string Name, DeviceKey Key)> Bindable { get; } =
        KeyBindings.BindableKeys.Select(n => (n, ByName[n])).ToArray();

    public static string NameOf(DeviceKey key) =>
        key is >= DeviceKey.Digit0 and <= DeviceKey.Digit9 ? ((int)(key - DeviceKey.Digit0)).ToString() : key.ToString();

    /// <summary>The device key of a name; false for a name no key has.</summary>
    public static bool TryParse(string? name, out DeviceKey key)
    {
        key = default;
        return name is not null && ByName.TryGetValue(name, out key);
    }

    private static Dictionary<string, DeviceKey> BuildByName()
    {
        var map = new Dictionary<string, DeviceKey>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<DeviceKey>()) map[NameOf(key)] = key;
        return map;
    }
}
