using Drillborne.Engine;
using Drillborne.Game.Scenes;

namespace Drillborne.Game.Tests;

/// <summary>
/// The lab and its screen built as in the menu scene, headless, over a memory store, a scripted advert
/// service and (when a time page is given) the real HTTP client against a local time page. The lab reads
/// the internet clock in UTC unless told another zone. The first frame is shorter than a physics step, so
/// the lab reads the time page's first answer before the countdown's first tick.
/// </summary>
public sealed class LabRig : IDisposable
{
    public LabRig(IPreferenceStore? store = null, string timePage = "", TimeZoneInfo? zone = null, Action<IPreferenceStore>? saved = null,
        bool answerFirst = true)
    {
        Store = store ?? new MemoryPreferenceStore();
        saved?.Invoke(Store);
        World = new World(new WorldServices { Log = Log, Store = Store, Ads = Ads, Http = Http });
        World.Slots.Set(new GameSettings { TimePageUrl = timePage });
        Host = new HeadlessHost(World, 1f / 60f);

        World.BeginBuild();
        LangLabels.Loader(World);
        Widgets = LabScreenBuilder.Build(World);
        Widgets.Lab.timeZone = zone ?? TimeZoneInfo.Utc;
        World.EndBuild();
        // The lab asked the time page at its creation; with answerFirst its first frame already has the answer.
        if (timePage.Length > 0 && answerFirst) Http.Settle();
        Host.Frame();
    }

    public CaptureLog Log { get; } = new();
    public IPreferenceStore Store { get; }
    public ScriptedAdvertising Ads { get; } = new();
    public WatchedHttp Http { get; } = new();
    public World World { get; }
    public HeadlessHost Host { get; }
    public LabWidgets Widgets { get; }
    public Lab Lab => Widgets.Lab;

    public int Saved(string key) => Store.GetInt(key);

    /// <summary>Lets every request made so far get its answer, then runs a frame so the lab reads it.</summary>
    public void Settle()
    {
        Http.Settle();
        Host.Frame();
    }

    /// <summary>The window loses focus and gets it back.</summary>
    public void Refocus()
    {
        World.SetFocus(false);
        World.SetFocus(true);
    }

    public void Dispose() => Http.Dispose();
}
