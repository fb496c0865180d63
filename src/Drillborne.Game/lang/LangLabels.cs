using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// How scenes use the language tables. A scene builder makes the scene's loader first
/// (<see cref="Loader"/>), then binds each label to a text identifier (<see cref="Attach"/>,
/// <see cref="Caption"/>): the label gets a <see cref="langtext"/> and joins the loader's list, so the
/// builder holds identifiers, never player-facing texts. Behaviours find the loader again at each use
/// (<see cref="Find"/>) and format run-time texts with <see cref="LangFormat"/>.
/// </summary>
public static class LangLabels
{
    /// <summary>The tag of the object that carries the scene's loader.</summary>
    public const string LoaderTag = "SwapLang";

    /// <summary>Makes the scene's language loader. Call it before any label is attached.</summary>
    public static SwapLang Loader(World world, Transform? parent = null)
    {
        var go = world.Create("Language", parent);
        go.tag = LoaderTag;
        return go.AddComponent<SwapLang>();
    }

    /// <summary>The scene's language loader, looked up now (null when the scene has none).</summary>
    public static SwapLang? Find(World world) => world.FindWithTag(LoaderTag)?.GetComponent<SwapLang>();

    /// <summary>
    /// Binds a label to a text identifier: a rich text label becomes the <see cref="langtext.text"/> of
    /// the new component, a plain one its <see cref="langtext.text2"/>. Until the table fills it, the label
    /// shows the identifier (a missing text is plain to see).
    /// </summary>
    public static langtext Attach(World world, Text label, string textId)
    {
        var loader = Find(world)
            ?? throw new InvalidOperationException($"label {label.name} ({textId}): the scene has no language loader; make it first with LangLabels.Loader");
        var bound = label.gameObject.AddComponent<langtext>();
        bound.TextId = textId;
        if (label is RichText rich) bound.text = rich;
        else bound.text2 = label;
        label.text = textId;
        loader.textlist.Add(bound);
        // A label bound after the loader has loaded (outside a scene build) takes its text at once.
        if (loader.Fields is { } table && table.TryGetValue(textId, out var line)) bound.swaplang(line);
        return bound;
    }

    /// <summary>
    /// Gives a button a caption from the language table: a plain label child covering the button, drawn in
    /// the caption's look (bold, centred, the button's font size and caption colour) in place of
    /// <see cref="Button.caption"/>, bound to <paramref name="textId"/>.
    /// </summary>
    public static Text Caption(World world, Button button, string textId)
    {
        var go = world.Create("Caption", button.transform);
        go.transform.localPosition = Vector3.Zero;
        var label = go.AddComponent<Text>();
        label.fontSize = button.fontSize;
        label.bold = true;
        label.alignment = TextAlign.Center;
        label.color = button.captionColor;
        label.size = button.size;
        button.caption = "";
        Attach(world, label, textId);
        return label;
    }

    /// <summary>The text resources of this world: the host's (kept in the world's slots), or the files
    /// beside the program.</summary>
    public static ITextResources Resources(World world) =>
        world.Slots.Get<ITextResources>() ?? FolderTextResources.BesideProgram();

    /// <summary>Hands the world the text resources to read the language files from (a test's temp folder);
    /// the language files parsed from the resources before are let go.</summary>
    public static void UseResources(World world, ITextResources resources)
    {
        world.Slots.Set(resources);
        world.Slots.Clear<LangTables>();
    }

    /// <summary>The language files of this world's text resources, each parsed at its first load and kept in
    /// the world's slots, so the scene builds of a session read each file once.</summary>
    public static LangTables Tables(World world)
    {
        var tables = world.Slots.Get<LangTables>();
        if (tables is null)
        {
            tables = new LangTables(Resources(world));
            world.Slots.Set(tables);
        }
        return tables;
    }
}
