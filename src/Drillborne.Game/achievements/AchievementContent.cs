using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>One achievement line as the content gives it: the statistic, the title's text identifier and the ladder.</summary>
public sealed record AchievementLine(Achievetype Type, string Title, IReadOnlyList<AchieveSO> Steps)
{
    /// <summary>Fresh copies of the steps for a line object of a scene.</summary>
    public AchieveSO[] CopySteps() => Steps.Select(s => s.Copy()).ToArray();
}

/// <summary>
/// The achievement lines of the menu, loaded from content/achievements.json and validated at load: one
/// line per statistic, steps whose maxima rise, a bar that starts below its end, a reward that pays
/// something, step identifiers that are unique text identifiers, and a single repeating step for gem
/// farming. A bad file is rejected with one message naming the file, the entry and the field.
/// </summary>
public sealed class AchievementContent
{
    public AchievementContent(IReadOnlyList<AchievementLine> lines) => Lines = lines;

    /// <summary>The lines in display order.</summary>
    public IReadOnlyList<AchievementLine> Lines { get; }

    /// <summary>Every text identifier the lines ask the language table for: titles and steps.</summary>
    public IEnumerable<string> TextIdentifiers => Lines.SelectMany(l => l.Steps.Select(s => s.name).Prepend(l.Title));

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "achievements.json");

    public static AchievementContent Load(string? path = null)
    {
        path ??= DefaultPath;
        return Parse(ContentEntry.ReadFile(path, "achievement lines"), path);
    }

    public static AchievementContent Parse(string json, string source = "achievements.json")
    {
        using var doc = ContentEntry.Open(json, source);
        var top = ContentEntry.TopLevel(doc, source);
        var lines = new List<AchievementLine>();
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var element in top.Array("lines").EnumerateArray())
        {
            var entry = ContentEntry.Of(element, source, $"lines[{i++}]");
            var type = entry.Choice<Achievetype>("type");
            entry = entry.Named(type.ToString());
            if (lines.Any(l => l.Type == type)) throw entry.Fault("type", $"is {type} again: each statistic has one line");
            string title = Identifier(entry, "title", ids, entry.Name);
            lines.Add(new AchievementLine(type, title, ReadSteps(entry, type, ids)));
        }
        foreach (var type in Enum.GetValues<Achievetype>())
            if (lines.All(l => l.Type != type)) throw top.Fault("lines", $"has no line for {type}; needs one line per statistic");
        return new AchievementContent(lines);
    }

    private static AchieveSO[] ReadSteps(ContentEntry line, Achievetype type, Dictionary<string, string> ids)
    {
        var list = line.Array("steps");
        int count = list.GetArrayLength();
        if (count == 0) throw line.Fault("steps", "holds no step; needs at least one");
        // The gem-farming line never advances: a step after its first would never be shown.
        if (type == Achievetype.farming && count != 1) throw line.Fault("steps", $"holds {count} steps; the farming line repeats one step, needs exactly 1");
        var steps = new AchieveSO[count];
        int k = 0;
        foreach (var element in list.EnumerateArray())
        {
            var entry = ContentEntry.Of(element, line.File, $"{line.Name} steps[{k}]");
            var step = new AchieveSO
            {
                Description = entry.String("description"),
                gems = entry.Bool("gems"),
                reward = entry.Int("reward", min: 1),
                min = entry.Int("min", min: 0),
                max = entry.Int("max", min: 1),
            };
            step.name = Identifier(entry, "id", ids, entry.Name);
            if (step.max <= step.min) throw entry.Fault("max", $"is {step.max}; needs more than min {step.min} (the bar runs from min to max)");
            if (k > 0 && step.max <= steps[k - 1].max)
                throw entry.Fault("max", $"is {step.max}; needs more than the step before's {steps[k - 1].max} (a ladder rises)");
            steps[k++] = step;
        }
        return steps;
    }

    /// <summary>A text identifier: no blanks, no "=", not a comment, used once in the file.</summary>
    private static string Identifier(ContentEntry entry, string field, Dictionary<string, string> ids, string owner)
    {
        string id = entry.String(field);
        if (id.StartsWith('#') || id.Contains('=') || id.Any(char.IsWhiteSpace))
            throw entry.Fault(field, $"is \"{id}\"; a text identifier holds no blank or \"=\" and does not start with \"#\"");
        if (ids.TryGetValue(id, out var first)) throw entry.Fault(field, $"is \"{id}\", already used by {first}");
        ids[id] = owner;
        return id;
    }
}
