using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Drillborne.Game.Tests;

/// <summary>
/// A time page on 127.0.0.1 for the lab's internet clock: it answers every GET with the body it is set to
/// (a time page writes two characters and then milliseconds since 1970), or keeps the connection open and
/// never answers, or closes the connection without a word. Nothing leaves this machine.
/// </summary>
public sealed class TimePageServer : IDisposable
{
    public enum Behaviour { Answer, NeverAnswer, Close }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();
    private volatile string _body = "";
    private volatile Behaviour _behaviour = Behaviour.Answer;
    private int _requests;

    public TimePageServer()
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/time";
        _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }

    /// <summary>Requests that reached the server so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Answers with this body from now on.</summary>
    public void Answer(string body)
    {
        _body = body;
        _behaviour = Behaviour.Answer;
    }

    /// <summary>Answers with a time page's reply for this instant.</summary>
    public void AnswerTime(DateTime utc) => Answer(Reply(utc));

    public void Do(Behaviour behaviour) => _behaviour = behaviour;

    /// <summary>What a time page answers at this instant: two characters, then the milliseconds since 1970.</summary>
    public static string Reply(DateTime utc) => "ts" + Reading(utc);

    /// <summary>The reading the lab keeps for this instant.</summary>
    public static string Reading(DateTime utc) =>
        ((long)(DateTime.SpecifyKind(utc, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1024];
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) break;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref _requests);
            switch (_behaviour)
            {
                case Behaviour.NeverAnswer:
                    lock (_held) _held.Add(client);
                    return;
                case Behaviour.Close:
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Close();
                    return;
                default:
                    var body = Encoding.UTF8.GetBytes(_body);
                    var reply = Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(reply, _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                    client.Close();
                    return;
            }
        }
        catch
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
            foreach (var c in _held) c.Dispose();
    }
}
