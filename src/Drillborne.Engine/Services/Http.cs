using System.Net.Http.Headers;
using System.Text;

namespace Drillborne.Engine;

/// <summary>A web reply: a status code (0 when no reply arrived) and the reply text.</summary>
public sealed record HttpReply(int Status, string Text, string? Error = null)
{
    public bool Ok => Error is null && Status >= 200 && Status < 300;
}

/// <summary>
/// Web requests. The tasks complete on other threads; game code waits on them through a timed sequence
/// (<see cref="Waits.ForTask"/>) or <see cref="HttpExtensions.Then"/>, both of which resume on the main loop.
/// A request never throws: failures come back as a reply with <see cref="HttpReply.Error"/> set.
/// </summary>
public interface IHttpClient
{
    Task<HttpReply> Get(string url);
    Task<HttpReply> PostJson(string url, string json);
    Task<HttpReply> PutJson(string url, string json);
}

public static class HttpExtensions
{
    /// <summary>Runs the handler on the main loop once the reply is in.</summary>
    public static void Then(this Task<HttpReply> request, MainLoopQueue mainLoop, Action<HttpReply> handler) =>
        mainLoop.When(request, t => handler(t.IsCompletedSuccessfully ? t.Result : new HttpReply(0, "", t.Exception?.GetBaseException().Message ?? "cancelled")));
}

/// <summary>The real client over System.Net.Http with a timeout.</summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient _client;

    public NetHttpClient(TimeSpan? timeout = null)
    {
        _client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Drillborne", "1.0"));
    }

    public Task<HttpReply> Get(string url) => Send(HttpMethod.Get, url, null);
    public Task<HttpReply> PostJson(string url, string json) => Send(HttpMethod.Post, url, json);
    public Task<HttpReply> PutJson(string url, string json) => Send(HttpMethod.Put, url, json);

    private async Task<HttpReply> Send(HttpMethod method, string url, string? json)
    {
        try
        {
            // The address goes out as built: no unescaping of encoded characters ("%2E" stays, never "."),
            // so an encoded path segment reaches the service as the one segment it was made as.
            using var req = new HttpRequestMessage(method, new Uri(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
            if (json is not null) req.Content = new StringContent(json, Encoding.UTF8, "application/json");
            using var resp = await _client.SendAsync(req).ConfigureAwait(false);
            var text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
            return resp.IsSuccessStatusCode
                ? new HttpReply((int)resp.StatusCode, text)
                : new HttpReply((int)resp.StatusCode, text, $"HTTP {(int)resp.StatusCode}: {text}");
        }
        catch (Exception ex)
        {
            // The message names the failure, not the address, so that no key in a query string reaches the log.
            return new HttpReply(0, "", $"{ex.GetType().Name}: {ex.Message}");
        }
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>A client for worlds without a network (the default in tests): every request fails at once.</summary>
public sealed class NoNetworkHttpClient : IHttpClient
{
    public Task<HttpReply> Get(string url) => Task.FromResult(new HttpReply(0, "", "no network"));
    public Task<HttpReply> PostJson(string url, string json) => Get(url);
    public Task<HttpReply> PutJson(string url, string json) => Get(url);
}
