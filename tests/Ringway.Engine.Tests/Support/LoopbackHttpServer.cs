/*
 * Serves scripted HTTP answers over raw TCP so that tests control the exact bytes and their
 * timing. The constructor starts listening and launches AcceptLoop, which hands each connection to
 * its own Serve task. Serve reads the request head, looks the path up in the routes and lets the
 * responder found there write straight to the stream. One cancellation source is shared by the
 * loop, the reads and the responders, and Dispose cancels it to end them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ringway.Engine.Tests;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port, answering each path with a scripted responder: whole answers,
/// answers held back until a gate opens, answers that never come, or bytes that break the protocol.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Writes the whole answer itself, status line and headers included, which is what lets a test
    /// send broken protocol. The token is cancelled when the server is disposed.
    /// </summary>
    public delegate Task Responder(Stream connection, CancellationToken stop);

    /// <summary>
    /// Port 0 asks the system for a free port, so servers in parallel tests don't collide.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Responder> _routes = new();
    readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        // The chosen port is known only once the listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Routes are looked up as requests come in, so one can be added or replaced while the server
    /// runs.
    /// </summary>
    public void Route(string path, Responder responder) => _routes[path] = responder;

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so an answer that is held back doesn't keep other connections waiting.
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        // Closing the client on the way out also marks the end of a body sent without a length.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, _stop.Token);
                if (path == null) return;
                var responder = _routes.TryGetValue(path, out var r) ? r : Status(404, "Not Found");
                await responder(stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Returns the request target exactly as sent, query string included, or null when the peer
    /// closes early or the request line has no second word.
    /// </summary>
    static async Task<string?> ReadRequestPath(Stream stream, CancellationToken stop)
    {
        var head = new List<byte>();
        // Reading one byte at a time stops right after the blank line that ends the head and
        // leaves any body unread.
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, stop) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        // "GET /a HTTP/1.1" splits into three words, and the second, "/a", is the route key.
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }

    /// <summary>A whole answer. Without a declared length the body runs until the connection closes.</summary>
    public static Responder Bytes(byte[] body, string contentType = "application/octet-stream", int status = 200, string reason = "OK",
        bool declareLength = true, params (string Name, string Value)[] headers) =>
        async (stream, stop) =>
        {
            var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
            if (declareLength) head.Append($"Content-Length: {body.Length}\r\n");
            foreach (var (name, value) in headers) head.Append($"{name}: {value}\r\n");
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop);
            await stream.WriteAsync(body, stop);
        };

    public static Responder Text(string text, string contentType = "text/plain; charset=utf-8") => Bytes(Encoding.UTF8.GetBytes(text), contentType);

    public static Responder Status(int status, string reason) => Bytes(Encoding.UTF8.GetBytes(reason), "text/plain", status, reason);

    /// <summary>Reads the request and never answers.</summary>
    public static Responder Never() => (_, stop) => Task.Delay(Timeout.Infinite, stop);

    /// <summary>Answers once <paramref name="gate"/> completes.</summary>
    public static Responder After(Task gate, Responder then) => async (stream, stop) =>
    {
        // Waiting with the token lets Dispose end an answer whose gate has not opened.
        await gate.WaitAsync(stop);
        await then(stream, stop);
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
