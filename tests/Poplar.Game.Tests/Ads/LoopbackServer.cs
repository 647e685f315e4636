using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Poplar.Game.Tests.Ads;

/// <summary>
/// A small HTTP server on the loopback interface for the feed tests: each path answers with fixed
/// bytes, or misbehaves as a hostile server would (never answers, streams without end). It counts
/// the requests each path got.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> _routes = new();
    private readonly Dictionary<string, int> _hits = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();

    public LoopbackServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Address(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public int Hits(string path) { lock (_gate) return _hits.GetValueOrDefault(path); }

    public int AllHits { get { lock (_gate) return _hits.Values.Sum(); } }

    /// <summary>Answers <paramref name="path"/> with 200 and these bytes.</summary>
    public void Serve(string path, byte[] body, string type = "application/octet-stream") =>
        _routes[path] = async (s, ct) =>
        {
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await s.WriteAsync(head, ct);
            await s.WriteAsync(body, ct);
        };

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text), "application/json");

    /// <summary>Answers with these bytes only once <paramref name="release"/> is set.</summary>
    public void ServeWhen(string path, byte[] body, Task release)
    {
        Serve(path, body);
        var answer = _routes[path];
        _routes[path] = async (s, ct) =>
        {
            await release.WaitAsync(ct);
            await answer(s, ct);
        };
    }

    /// <summary>Takes the request and never answers.</summary>
    public void NeverAnswer(string path) => _routes[path] = (_, ct) => Task.Delay(Timeout.Infinite, ct);

    /// <summary>Answers with a body of <paramref name="bytes"/> bytes sent in chunks, with no length given.</summary>
    public void Stream(string path, long bytes) =>
        _routes[path] = async (s, ct) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"), ct);
            var chunk = new byte[64 * 1024];
            for (long sent = 0; sent < bytes; sent += chunk.Length) await s.WriteAsync(chunk, ct);
        };

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Handle(client);
        }
    }

    private async Task Handle(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 8192)
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Append((char)one[0]);
            }
            string path = head.ToString().Split(' ')[1];
            lock (_gate) _hits[path] = _hits.GetValueOrDefault(path) + 1;
            if (_routes.TryGetValue(path, out var route)) await route(stream, _stop.Token);
            else await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
