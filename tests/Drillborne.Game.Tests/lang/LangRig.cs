using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// A world whose language files live in a temp folder ("Lang/&lt;code&gt;" under it), with a memory store
/// and a capturing log. <see cref="Build"/> makes a loader and its labels the way a scene builder does.
/// </summary>
public sealed class LangRig : IDisposable
{
    private readonly TempFolder _folder = new();

    public LangRig(IPreferenceStore? store = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        World = new World(new WorldServices { Log = Log, Store = Store });
        Directory.CreateDirectory(System.IO.Path.Combine(_folder.Path, "Lang"));
        LangLabels.UseResources(World, new FolderTextResources(_folder.Path));
    }

    public CaptureLog Log { get; } = new();
    public IPreferenceStore Store { get; }
    public World World { get; }
    public string Root => _folder.Path;
    public SwapLang Loader { get; private set; } = null!;

    public LangRig Write(string code, string text)
    {
        File.WriteAllText(System.IO.Path.Combine(_folder.Path, "Lang", code), text);
        return this;
    }

    /// <summary>A loader and the labels <paramref name="labels"/> makes, created together as one scene.</summary>
    public SwapLang Build(Action<LangRig>? labels = null)
    {
        World.BeginBuild();
        Loader = LangLabels.Loader(World);
        labels?.Invoke(this);
        World.EndBuild();
        return Loader;
    }

    /// <summary>A label bound to an identifier (inside <see cref="Build"/>).</summary>
    public Text Label(string textId, bool rich = false)
    {
        var go = World.Create("Label " + textId);
        Text label = rich ? go.AddComponent<RichText>() : go.AddComponent<Text>();
        LangLabels.Attach(World, label, textId);
        return label;
    }

    public void Dispose() => _folder.Dispose();
}
