/*
 * Runs a background accept loop on the loopback address and answers each connection in its own
 * task, so a slow client does not hold up the next one. Serve has ReadHead collect the request
 * head, passes it to Answer for a status and body, and writes the response; Answer asks FileFor to
 * turn the target into a path under the root. The connection tasks and readers of Requests share
 * the request list, which is locked on itself. Cancelling _stop ends the accept loop and also
 * cancels the reads and writes in progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ringway.Services;

/// <summary>
/// A small HTTP server on the loopback address that serves a folder of promotion files (remote settings, creative
/// groups, the apps list, icons) so cross-promotion works on a machine with no other host. GET and HEAD only;
/// one request per connection. In text files the placeholder "{host}" becomes the server's base URL, so the
/// bundled files can link to icons on whatever port the server got.
/// </summary>
public sealed class PromoHost : IDisposable
{
    public const string HostPlaceholder = "{host}";
    /// <summary>
    /// Counts the request line, the headers and the closing blank line together; a head that does
    /// not end within these 8192 bytes is answered with 400.
    /// </summary>
    const int MaxRequestHeadBytes = 8 * 1024;
    const int RequestsKept = 1000;
    /// <summary>
    /// Covers the whole exchange, reading and writing together, because Serve starts the timer once
    /// per connection.
    /// </summary>
    static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(5);
    static readonly HashSet<string> TextExtensions = new(StringComparer.OrdinalIgnoreCase) { ".txt", ".json", ".html" };

    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly Task _acceptLoop;
    readonly List<string> _requests = new();
    /// <summary>
    /// Absolute and ending in one separator, which FileFor's prefix test relies on: "/data/promo/"
    /// does not match a sibling such as "/data/promo-old/a.txt".
    /// </summary>
    readonly string _root;

    PromoHost(string folder, int port)
    {
        _root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // Read back from the listener after Start, since a requested port of 0 becomes a real
        // number only then; it must be set before the accept loop runs, because answers embed it.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _acceptLoop = Task.Run(AcceptLoop);
    }

    /// <summary>Starts serving <paramref name="folder"/>; port 0 picks a free one. Throws <see cref="SocketException"/> when the port is taken.</summary>
    public static PromoHost Start(string folder, int port = 0)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"No promotion files at {folder}");
        return new PromoHost(folder, port);
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The latest request targets (path and query, as sent) in the order they arrived.</summary>
    public IReadOnlyList<string> Requests { get { lock (_requests) return _requests.ToArray(); } }

    /// <summary>
    /// A repeated call returns at once. The wait, at most two seconds, is for the accept loop only;
    /// connection tasks are cancelled through their linked tokens but not waited for.
    /// </summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(ReadTimeout);
        try
        {
            var stream = client.GetStream();
            var head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
            // A null head means the client closed early or filled the buffer without a blank line.
            // Running out of time throws instead, and the connection closes without a 400.
            var (status, type, body, headOnly) = head == null ? (400, "text/plain", "bad request"u8.ToArray(), false) : Answer(head);
            var reason = status switch { 200 => "OK", 400 => "Bad Request", 404 => "Not Found", 405 => "Method Not Allowed", _ => "Error" };
            // The length is that of the final body, after placeholder replacement, and HEAD
            // reports the same number as GET although no body follows.
            var header = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), timeout.Token).ConfigureAwait(false);
            if (!headOnly) await stream.WriteAsync(body, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxRequestHeadBytes];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0) return null;
            filled += n;
            // Searches from the start each time because the blank line can be split between reads,
            // for example "\r\n\r" in one and "\n" in the next.
            var end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return Encoding.ASCII.GetString(buffer, 0, end);
        }
        return null;
    }

    (int Status, string Type, byte[] Body, bool HeadOnly) Answer(string head)
    {
        var requestLine = head.Split("\r\n", 2)[0].Split(' ');
        if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || !requestLine[1].StartsWith('/'))
            return (400, "text/plain", "bad request"u8.ToArray(), false);
        var (method, target) = (requestLine[0], requestLine[1]);
        lock (_requests)
        {
            // Recording comes before the method and file checks, so targets answered with 405 or
            // 404 are listed too, while malformed requests are not. The 1001st target pushes out
            // the first.
            if (_requests.Count == RequestsKept) _requests.RemoveAt(0);
            _requests.Add(target);
        }
        if (method is not ("GET" or "HEAD")) return (405, "text/plain", "only GET and HEAD"u8.ToArray(), false);
        bool headOnly = method == "HEAD";

        var file = FileFor(target);
        if (file == null) return (404, "text/plain", "not found"u8.ToArray(), headOnly);
        var extension = Path.GetExtension(file);
        var bytes = File.ReadAllBytes(file);
        // Other types are sent byte for byte, since a round trip through UTF-8 would corrupt an
        // image.
        if (TextExtensions.Contains(extension))
            bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace(HostPlaceholder, BaseUrl, StringComparison.Ordinal));
        return (200, ContentType(extension), bytes, headOnly);
    }

    /// <summary>The served file for a request target, or null; nothing outside the folder is ever reached.</summary>
    string? FileFor(string target)
    {
        var path = target.Split('?', 2)[0];
        string decoded;
        try { decoded = Uri.UnescapeDataString(path); }
        catch (UriFormatException) { return null; }
        var segments = decoded.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // Checked after decoding, so "%2e%2e" is refused just like "..". A target of "/" has no
        // segments and gives null, hence a 404.
        if (segments.Length == 0 || segments.Any(s => s is "." or ".." || s.Contains('\\') || s.Contains('\0') || s.Contains(':'))) return null;
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(segments)));
        return full.StartsWith(_root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    static string ContentType(string extension) => extension.ToLowerInvariant() switch
    {
        ".txt" => "text/plain; charset=utf-8",
        ".json" => "application/json; charset=utf-8",
        ".html" => "text/html; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };
}
