using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The language loader of a scene. At creation, and whenever the player picks a language, it reads the
/// chosen language's file ("Lang/" + the code saved in <c>Lang</c>, English when that file is missing) into
/// its table <see cref="Fields"/> and pushes the new texts into the labels of <see cref="textlist"/>.
/// Other behaviours read <see cref="Fields"/> at each use (see <see cref="LangFormat"/>).
/// </summary>
public sealed class SwapLang : Behaviour
{
    /// <summary>The default language and the fallback when the chosen one has no file.</summary>
    public const string English = "en";
    /// <summary>Where the language files are, as a resource path prefix.</summary>
    public const string Folder = LangFile.Folder + "/";

    /// <summary>Identifier to text; absent until the first load, then kept and refilled by every load.</summary>
    public Dictionary<string, string>? Fields;
    /// <summary>The labels refreshed after each load, in order.</summary>
    public List<langtext> textlist = new();

    // Identifiers already reported missing by LangFormat since the last load: one log line each, not one a frame.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(Store.GetString(PrefKeys.Lang))) Store.SetString(PrefKeys.Lang, English);
        LoadLanguage();
    }

    /// <summary>Refills the table from the saved language's file, then refreshes the labels.</summary>
    public void LoadLanguage()
    {
        if (Fields is null) Fields = new Dictionary<string, string>(StringComparer.Ordinal);
        else Fields.Clear();
        _reported.Clear();

        string code = Store.GetString(PrefKeys.Lang);
        Log.Info(code);

        string path = Folder + code;
        // A code names a file in the language folder; one that reaches elsewhere has no file.
        var tables = LangLabels.Tables(World);
        LangTable? file = NamesAFile(code) ? Read(tables, path) : null;
        if (file is null)
        {
            path = Folder + English;
            file = Read(tables, path);
        }
        if (file is null)
        {
            Log.Error("File not found for I18n: Assets/Resources/Lang/" + code + ".txt");
            return;
        }

        file.CopyTo(Fields);
        if (file.Repeated is { } repeated)
        {
            Log.Error($"language file {path}: identifier \"{repeated.Id}\" appears again on line {repeated.Line}; the load stops there and no label is refreshed");
            return;
        }
        sawpl();
    }

    /// <summary>Language control: saves the code (so the choice survives a restart) and loads its file.</summary>
    public void sawp(string lang)
    {
        Store.SetString(PrefKeys.Lang, lang);
        LoadLanguage();
    }

    /// <summary>Pushes the table's texts into every label of <see cref="textlist"/>, in order; a label whose
    /// identifier the table lacks stops the refresh there.</summary>
    public void sawpl()
    {
        var table = Fields;
        for (int i = 0; i < textlist.Count; i++)
        {
            var label = textlist[i];
            if (!label.Exists()) continue;
            if (table is null || !table.TryGetValue(label.TextId, out var line))
            {
                Log.Error($"language table ({Store.GetString(PrefKeys.Lang)}) has no text \"{label.TextId}\" for the label {label.name}; the labels from there on are not refreshed");
                return;
            }
            label.swaplang(line);
        }
    }

    /// <summary>True the first time an identifier is reported missing since the last load.</summary>
    internal bool FirstReport(string id) => _reported.Add(id);

    private static bool NamesAFile(string code) =>
        code.Length > 0 && code != "." && code != ".." && code.IndexOfAny(['/', '\\', '\0']) < 0;

    private LangTable? Read(LangTables tables, string path)
    {
        try { return tables.Get(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"language file {path} cannot be read ({e.Message}); treated as missing");
            return null;
        }
    }
}
