using Drillborne.Engine;
using Drillborne.Game.Scenes;

namespace Drillborne.Game.Tests;

/// <summary>
/// A headless world holding the score panel, with the settings and the HTTP client given, every request
/// recorded, and a log that keeps lines exactly as the game wrote them (no masking), so a test sees any
/// secret the game let through.
/// </summary>
public sealed class OnlineWorld : IDisposable
{
    public OnlineWorld(GameSettings settings, IHttpClient? http = null, int seed = 1)
    {
        Inner = http ?? new NetHttpClient(TimeSpan.FromSeconds(10));
        Http = new RecordingHttp(Inner);
        World = new World(new WorldServices { Log = Log, Store = Store, Seed = seed, Http = Http });
        World.Slots.Set(settings);
        Host = new HeadlessHost(World, 1f / 60f, Input);
        LangLabels.Loader(World);
        Widgets = ScoresPanelBuilder.Build(World);
        Widgets.Panel.SetActive(true);
        Host.Frame();
    }

    public World World { get; }
    public RawLog Log { get; } = new();
    public MemoryPreferenceStore Store { get; } = new();
    public IHttpClient Inner { get; }
    public RecordingHttp Http { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; } = new();
    public ScoresWidgets Widgets { get; }
    public PlayerScore Scores => Widgets.Scores;
    public OnlineShared Shared => OnlineShared.Of(World);

    /// <summary>Clicks a control of the panel with the pointer, over one press and release.</summary>
    public void Press(Button button)
    {
        var (min, size) = button.ScreenRect;
        Input.Press(min + size * 0.5f);
        Host.Frame();
        Input.Release();
        Host.Frame();
    }

    /// <summary>Runs frames until the condition holds (the replies come in on the main loop); fails after a generous limit.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > until) Assert.Fail($"{what} did not happen; log:\n{string.Join("\n", Log.Lines)}");
            Host.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Runs frames until every request sent so far has been answered and its handler has run: a reply
    /// reaches the main loop a moment after its task completes, and a handler may send the next request of
    /// a chain, so the world must stay quiet (nothing pending, nothing queued) for a short while.
    /// </summary>
    public void Settle()
    {
        var quietSince = DateTime.UtcNow;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow - quietSince < TimeSpan.FromMilliseconds(150))
        {
            if (DateTime.UtcNow > until) Assert.Fail($"the replies did not settle; log:\n{string.Join("\n", Log.Lines)}");
            Host.Frame();
            Thread.Sleep(2);
            if (Http.Pending > 0 || World.MainLoop.Pending > 0) quietSince = DateTime.UtcNow;
        }
    }

    public void Dispose() => (Inner as IDisposable)?.Dispose();
}

/// <summary>A log that keeps every line as written.</summary>
public sealed class RawLog : ILog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToList(); } }

    /// <summary>The lines of the online scores (the language loader's line left out).</summary>
    public IReadOnlyList<string> Online => Lines.Where(l => l.Contains("online scores")).ToList();

    public void Info(string message) { lock (_lines) _lines.Add("[info] " + message); }
    public void Error(string message) { lock (_lines) _lines.Add("[error] " + message); }
}

/// <summary>Records each request (method, address, body) and hands it on.</summary>
public sealed class RecordingHttp : IHttpClient
{
    private readonly IHttpClient _inner;
    private readonly List<(string Method, string Url, string? Body)> _sent = new();
    private int _pending;

    public RecordingHttp(IHttpClient inner) => _inner = inner;

    public IReadOnlyList<(string Method, string Url, string? Body)> Sent { get { lock (_sent) return _sent.ToList(); } }

    /// <summary>Requests whose reply has not been handed to the main loop yet.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public Task<HttpReply> Get(string url) => Track("GET", url, null, _inner.Get(url));
    public Task<HttpReply> PostJson(string url, string json) => Track("POST", url, json, _inner.PostJson(url, json));
    public Task<HttpReply> PutJson(string url, string json) => Track("PUT", url, json, _inner.PutJson(url, json));

    private Task<HttpReply> Track(string method, string url, string? body, Task<HttpReply> request)
    {
        lock (_sent) _sent.Add((method, url, body));
        Interlocked.Increment(ref _pending);
        // The request counts as pending until the reply's own continuations (the game's hand-over to the
        // main loop) have run: the count falls only after the returned task is completed, so there is no
        // moment between "answered" and "queued" in which the world looks quiet.
        var reply = new TaskCompletionSource<HttpReply>();
        request.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) reply.SetResult(t.Result);
            else if (t.IsCanceled) reply.SetCanceled();
            else reply.SetException(t.Exception!.InnerExceptions);
            Interlocked.Decrement(ref _pending);
        }, TaskScheduler.Default);
        return reply.Task;
    }
}
