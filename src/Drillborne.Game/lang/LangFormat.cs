using System.Globalization;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Texts that the game fills at run time ("{0}X COMBO", "PREVIOUS BEST {0}M"): the scene's language table
/// holds the text with numbered holes ({0}, {1}, … as in <see cref="string.Format(string, object?[])"/>),
/// read at each use. A scene without a loader, or one that has not loaded, shows the identifier; an
/// identifier the table lacks, or a text whose holes do not parse, is logged once per load and shows the
/// identifier (or the unfilled text).
/// </summary>
public static class LangFormat
{
    /// <summary>The text for <paramref name="id"/> in the scene's table, its holes filled from
    /// <paramref name="args"/> (numbers in the invariant culture).</summary>
    public static string Format(World world, string id, params object?[] args)
    {
        var loader = LangLabels.Find(world);
        var table = loader?.Fields;
        if (loader is null || table is null) return id;
        if (!table.TryGetValue(id, out var text))
        {
            if (loader.FirstReport(id)) world.Log.Error($"language table ({world.Store.GetString(PrefKeys.Lang)}) has no text \"{id}\"");
            return id;
        }
        if (args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            if (loader.FirstReport(id)) world.Log.Error($"language table ({world.Store.GetString(PrefKeys.Lang)}): the text \"{id}\" has holes that do not parse: {text}");
            return text;
        }
    }
}
