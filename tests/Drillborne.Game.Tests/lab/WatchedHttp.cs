using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// The game's real HTTP client with its requests in view, so a test can wait (on the wall clock, with a
/// generous guard) until every request made so far has its answer before it runs the next frame. The
/// world's clock then never runs ahead of a reply from the local server.
/// </summary>
public sealed class WatchedHttp : IHttpClient, IDisposable
{
    private readonly NetHttpClient _inner = new(TimeSpan.FromSeconds(30));
    private readonly List<Task<HttpReply>> _requests = new();

    public int Count => _requests.Count;

    public Task<HttpReply> Get(string url) => Keep(_inner.Get(url));
    public Task<HttpReply> PostJson(string url, string json) => Keep(_inner.PostJson(url, json));
    public Task<HttpReply> PutJson(string url, string json) => Keep(_inner.PutJson(url, json));

    private Task<HttpReply> Keep(Task<HttpReply> t)
    {
        _requests.Add(t);
        return t;
    }

    /// <summary>Waits until every request made so far has completed.</summary>
    public void Settle()
    {
        var all = _requests.ToArray();
        Assert.True(Task.WaitAll(all, TimeSpan.FromSeconds(20)), "a request to the local time page never completed");
    }

    public void Dispose() => _inner.Dispose();
}
