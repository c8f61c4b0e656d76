using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CakeGame.Tests.Services;

/// <summary>One scripted answer of <see cref="LoopbackHttpServer"/>.</summary>
internal sealed record ScriptedAnswer
{
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = [];
    public IReadOnlyList<(string name, string value)> Headers { get; init; } = [];
    /// <summary>Silence before the status line.</summary>
    public TimeSpan Delay { get; init; }
    /// <summary>Silence after the headers, before the body.</summary>
    public TimeSpan DelayBeforeBody { get; init; }
    /// <summary>The connection closes after this many body bytes although Content-Length promised all.</summary>
    public int? CloseAfterBodyBytes { get; init; }
    /// <summary>No Content-Length: the body ends when the connection closes.</summary>
    public bool OmitContentLength { get; init; }
    /// <summary>Content-Length to claim instead of the body's length.</summary>
    public long? ClaimedLength { get; init; }

    public static ScriptedAnswer Json(string text) =>
        new() { Body = Encoding.UTF8.GetBytes(text), Headers = [("Content-Type", "application/json")] };

    public static ScriptedAnswer Redirect(string location, int status = 302) =>
        new() { Status = status, Headers = [("Location", location)] };
}

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 and a free port, for tests of code that downloads: each path
/// answers as scripted (status, headers, body, delays, a body cut short), every request is counted,
/// and each connection closes after its answer. Unknown paths answer 404.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, ScriptedAnswer> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hitsByPath = new(StringComparer.Ordinal);
    private readonly Task _loop;
    private int _hits;

    public LoopbackHttpServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Requests received, whatever their path.</summary>
    public int Hits => Volatile.Read(ref _hits);

    public int HitsOf(string path) => _hitsByPath.TryGetValue(path, out var n) ? n : 0;

    public Uri Url(string path) => new($"http://127.0.0.1:{Port}{path}");

    public LoopbackHttpServer Answer(string path, ScriptedAnswer answer)
    {
        _answers[path] = answer;
        return this;
    }

    /// <summary>An address on this machine where nothing listens: a connection to it is refused.</summary>
    public static Uri RefusingUrl(string path)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}{path}");
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                if (path is null) return;
                Interlocked.Increment(ref _hits);
                _hitsByPath.AddOrUpdate(path, 1, (_, n) => n + 1);
                var answer = _answers.TryGetValue(path, out var a) ? a : new ScriptedAnswer { Status = 404 };
                if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token);

                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(answer.Status).Append(' ').Append(Reason(answer.Status)).Append("\r\n");
                foreach (var (name, value) in answer.Headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
                if (!answer.OmitContentLength) head.Append("Content-Length: ").Append(answer.ClaimedLength ?? answer.Body.Length).Append("\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (answer.DelayBeforeBody > TimeSpan.Zero) await Task.Delay(answer.DelayBeforeBody, _stop.Token);
                int send = Math.Min(answer.Body.Length, answer.CloseAfterBodyBytes ?? int.MaxValue);
                await stream.WriteAsync(answer.Body.AsMemory(0, send), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away (a timeout on its side) or the server is stopping.
            }
        }
    }

    private async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var head = new List<byte>(512);
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        404 => "Not Found",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
