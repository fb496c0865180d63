using System.Text;
using Drillborne.Engine;

namespace Drillborne.StoreStress;

/// <summary>A value about to be written: <see cref="Int"/> is the int, or the float's bit pattern.</summary>
public readonly record struct StreamValue(PrefType Type, int Int, string Text);

/// <summary>
/// Seeded stream of writes over a small key pool, so most writes overwrite an earlier key and
/// many change its type. The pool holds keys that differ only by case, keys that look like SQL,
/// and non-ASCII keys; values include the float edge cases a text or REAL encoding would lose.
/// </summary>
public static class WriteStream
{
    private static readonly string[] FixedKeys =
    [
        "volume", "Volume", "VOLUME", "music", "Music", "", " ", "best score", "best_score",
        "'; DROP TABLE prefs; --", "key\"quoted\"", "straße", "STRASSE", "Ärger", "ärger",
        "鍵", "ключ", "drill🚜", "tab\tkey", "line\nkey",
    ];

    private static readonly float[] EdgeFloats =
    [
        0f, -0f, 0.5f, 3f, 0.1f, -1f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, 16777217f, 1e-38f,
    ];

    private static readonly string[] TextPieces =
    [
        "a", "Z", "0", " ", "'", "\"", ";", "--", "\\", "\n", "\r\n", "\t", "é", "ß", "Ж", "鍵", "🚜", "%", "_", "?",
    ];

    public static (string Key, StreamValue Value) Next(Random random)
    {
        var key = random.Next(3) == 0
            ? FixedKeys[random.Next(FixedKeys.Length)]
            : "k" + random.Next(40);

        return (key, random.Next(3) switch
        {
            0 => new StreamValue(PrefType.Int, NextInt(random), ""),
            1 => new StreamValue(PrefType.Float, BitConverter.SingleToInt32Bits(NextFloat(random)), ""),
            _ => new StreamValue(PrefType.String, 0, NextText(random)),
        });
    }

    private static int NextInt(Random random) => random.Next(4) switch
    {
        0 => random.Next(-3, 4),
        1 => random.Next(2) == 0 ? int.MinValue : int.MaxValue,
        _ => random.Next(int.MinValue, int.MaxValue),
    };

    private static float NextFloat(Random random) => random.Next(3) switch
    {
        0 => EdgeFloats[random.Next(EdgeFloats.Length)],
        1 => (float)(random.NextDouble() * 2000 - 1000),
        // Any bit pattern at all: subnormals, infinities, NaNs with payloads.
        _ => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)),
    };

    private static string NextText(Random random)
    {
        var length = random.Next(4) == 0 ? 0 : random.Next(1, 30);
        var text = new StringBuilder();
        for (var i = 0; i < length; i++)
            text.Append(TextPieces[random.Next(TextPieces.Length)]);
        return text.ToString();
    }
}
