using System.Globalization;
using System.Text.Json;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// One object of a content file as it is read: every field is taken through a typed accessor that checks
/// kind and range, so a bad value is reported as a <see cref="ContentException"/> naming the file, this entry
/// and the field, never as a bare JSON error.
/// </summary>
public sealed class ContentEntry
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly JsonElement _element;
    private readonly string _fieldPrefix;

    private ContentEntry(JsonElement element, string file, string name, string fieldPrefix)
    {
        _element = element;
        File = file;
        Name = name;
        _fieldPrefix = fieldPrefix;
    }

    /// <summary>The file the entry comes from, as it was given (the path for a loaded file).</summary>
    public string File { get; }

    /// <summary>How the entry is named in messages, e.g. <c>Drill model 2 "Twin Bit"</c> or <c>mines[3] "Copper Ore"</c>.</summary>
    public string Name { get; }

    /// <summary>Reads a content file; a missing or unreadable file is a fault of the whole file.</summary>
    public static string ReadFile(string path, string what)
    {
        try { return System.IO.File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ContentException(path, null, null, $"cannot read the {what}: {ex.Message}");
        }
    }

    /// <summary>Parses a content file; its top level must be an object. Malformed JSON is reported with its position.</summary>
    public static JsonDocument Open(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex)
        {
            string at = ex.LineNumber is { } line ? $" at line {line + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(file, null, null, $"not valid JSON{at}: {FirstSentence(ex.Message)}");
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = Describe(doc.RootElement);
            doc.Dispose();
            throw new ContentException(file, "top level", null, $"is {kind}; needs an object");
        }
        return doc;
    }

    /// <summary>The top level of an opened file as an entry.</summary>
    public static ContentEntry TopLevel(JsonDocument doc, string file) => new(doc.RootElement, file, "top level", "");

    /// <summary>An element of a list as an entry of its own; it must be an object.</summary>
    public static ContentEntry Of(JsonElement element, string file, string name) =>
        element.ValueKind == JsonValueKind.Object
            ? new ContentEntry(element, file, name, "")
            : throw new ContentException(file, name, null, $"is {Describe(element)}; needs an object");

    /// <summary>The same entry under a fuller name, once its name field is known.</summary>
    public ContentEntry Named(string name) => new(_element, File, $"{Name} \"{name}\"", _fieldPrefix);

    /// <summary>A fault of a field of this entry.</summary>
    public ContentException Fault(string field, string problem) => new(File, Name, _fieldPrefix + field, problem);

    public bool Has(string field) => _element.TryGetProperty(field, out _);

    /// <summary>A nested object; its fields are named through this field (<c>look.shape</c>).</summary>
    public ContentEntry Object(string field) =>
        new(Require(field, JsonValueKind.Object, "an object"), File, Name, _fieldPrefix + field + ".");

    public JsonElement Array(string field) => Require(field, JsonValueKind.Array, "a list");

    public string String(string field)
    {
        var v = Require(field, JsonValueKind.String, "a text");
        var s = v.GetString()!;
        return string.IsNullOrWhiteSpace(s) ? throw Fault(field, "is empty; needs a text") : s;
    }

    /// <summary>A finite number at least <paramref name="min"/>; <paramref name="above"/> makes the bound exclusive.</summary>
    public float Number(string field, float min = float.NegativeInfinity, bool above = false, float max = float.PositiveInfinity) =>
        CheckNumber(Require(field, null, NumberNeed(min, above, max)), field, min, above, max);

    public int Int(string field, int min = int.MinValue) => CheckInt(Require(field, null, WholeNumber(min)), field, min);

    public bool Bool(string field)
    {
        if (!_element.TryGetProperty(field, out var v)) throw Fault(field, "is missing; needs true or false");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(field, $"is {Describe(v)}; needs true or false"),
        };
    }

    /// <summary>One of the names of <typeparamref name="T"/>, spelled exactly.</summary>
    public T Choice<T>(string field) where T : struct, Enum
    {
        var text = String(field);
        return Enum.GetNames<T>().Contains(text, StringComparer.Ordinal)
            ? Enum.Parse<T>(text)
            : throw Fault(field, $"is \"{text}\"; needs one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    public Colour Colour(string field)
    {
        var text = String(field);
        try { return Engine.Colour.FromHex(text); }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            throw Fault(field, $"is \"{text}\"; needs a colour #RRGGBB or #RRGGBBAA");
        }
    }

    /// <summary>A list of at least <paramref name="minCount"/> (and at most <paramref name="maxCount"/>) whole numbers of at least <paramref name="min"/>.</summary>
    public int[] Ints(string field, int minCount, int maxCount = int.MaxValue, int min = int.MinValue)
    {
        var list = CheckCount(field, minCount, maxCount, "whole numbers");
        var values = new int[list.GetArrayLength()];
        int i = 0;
        foreach (var v in list.EnumerateArray())
        {
            values[i] = CheckInt(v, $"{field}[{i}]", min);
            i++;
        }
        return values;
    }

    /// <summary>A list of exactly <paramref name="count"/> finite numbers above <paramref name="exclusiveMin"/>.</summary>
    public float[] Numbers(string field, int count, float exclusiveMin)
    {
        var list = CheckCount(field, count, count, "numbers");
        var values = new float[count];
        int i = 0;
        foreach (var v in list.EnumerateArray())
        {
            values[i] = CheckNumber(v, $"{field}[{i}]", exclusiveMin, true, float.PositiveInfinity);
            i++;
        }
        return values;
    }

    private JsonElement CheckCount(string field, int minCount, int maxCount, string what)
    {
        var list = Array(field);
        int n = list.GetArrayLength();
        if (n < minCount || n > maxCount)
        {
            string need = minCount == maxCount ? $"exactly {minCount}" : maxCount == int.MaxValue ? $"at least {minCount}" : $"{minCount} to {maxCount}";
            throw Fault(field, $"holds {n} entries; needs {need} {what}");
        }
        return list;
    }

    /// <summary>The field's value; a missing field, or one of another kind than <paramref name="kind"/> (if given), is a fault.</summary>
    private JsonElement Require(string field, JsonValueKind? kind, string what)
    {
        if (!_element.TryGetProperty(field, out var v)) throw Fault(field, $"is missing; needs {what}");
        return kind is null || v.ValueKind == kind ? v : throw Fault(field, $"is {Describe(v)}; needs {what}");
    }

    private static string WholeNumber(int min) => min == int.MinValue ? "a whole number" : $"a whole number of at least {min}";

    private static string NumberNeed(float min, bool above, float max) => (float.IsNegativeInfinity(min), float.IsPositiveInfinity(max)) switch
    {
        (true, true) => "a finite number",
        (false, true) => $"a number {(above ? "above" : "of at least")} {Num(min)}",
        (true, false) => $"a number of at most {Num(max)}",
        _ => $"a number from {Num(min)} to {Num(max)}",
    };

    private int CheckInt(JsonElement v, string field, int min)
    {
        string need = WholeNumber(min);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fault(field, $"is {Describe(v)}; needs {need}");
        return i >= min ? i : throw Fault(field, $"is {i}; needs {need}");
    }

    private float CheckNumber(JsonElement v, string field, float min, bool above, float max)
    {
        string need = NumberNeed(min, above, max);
        if (v.ValueKind != JsonValueKind.Number) throw Fault(field, $"is {Describe(v)}; needs {need}");
        float f = v.GetSingle();
        bool ok = float.IsFinite(f) && (above ? f > min : f >= min) && f <= max;
        return ok ? f : throw Fault(field, $"is {v.GetRawText()}; needs {need}");
    }

    /// <summary>What a JSON value is, for a message: its text for short scalars, its kind otherwise.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!.Length <= 40 ? $"the text \"{v.GetString()}\"" : "a long text",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    public static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
