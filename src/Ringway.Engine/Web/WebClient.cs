using System.Net;
using System.Net.Http.Headers;
using StbImageSharp;

namespace Ringway.Engine;

/// <summary>
/// One GET request; a routine can wait on it. Finishes with either a body or an error, never both. A picture request
/// whose body arrived whole but is not a picture it can use succeeds without a picture, and says why.
/// </summary>
public sealed class WebRequest : IAwaitable
{
    volatile bool _done;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    public bool Succeeded => _done && Error == null;
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public string? ContentType { get; private set; }
    public byte[] Bytes { get; private set; } = [];
    public string Text { get; private set; } = "";
    public Picture? Picture { get; private set; }

    /// <summary>Why a picture request's body gave no picture; null when it gave one, or for text.</summary>
    public string? PictureProblem { get; private set; }

    internal void Finish(int status, string? contentType, byte[] bytes, string text, Picture? picture, string? pictureProblem = null)
    {
        StatusCode = status; ContentType = contentType; Bytes = bytes; Text = text; Picture = picture; PictureProblem = pictureProblem;
        _done = true;
    }

    internal void Fail(int status, string error)
    {
        StatusCode = status; Error = error;
        _done = true;
    }
}

/// <summary>
/// HTTP GET of text and pictures with a time limit and a size cap; the work runs off the game thread. A picture's
/// redirects are followed here, not by the HTTP stack, so they stay on http(s) and on the host first asked.
/// </summary>
public sealed class WebClient
{
    const int MaxPictureRedirects = 5;

    static readonly HttpClient Http = NewClient(followRedirects: true);
    static readonly HttpClient HttpOneHop = NewClient(followRedirects: false);

    static HttpClient NewClient(bool followRedirects) =>
        new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All, ConnectTimeout = TimeSpan.FromSeconds(10), AllowAutoRedirect = followRedirects })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };

    int _inFlight;

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Requests started and not yet done; tests wait for 0 to make request timing deterministic.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);
    public long MaxTextBytes { get; set; } = 2 * 1024 * 1024;
    public long MaxImageBytes { get; set; } = 4 * 1024 * 1024;
    public int MaxImageSide { get; set; } = 2048;

    public WebRequest GetText(string url) => Start(url, MaxTextBytes, decodePicture: false, 0);

    /// <summary>A picture; one larger than <paramref name="fitWithin"/> on a side (when above 0) is scaled down to fit.</summary>
    public WebRequest GetPicture(string url, int fitWithin = 0) => Start(url, MaxImageBytes, decodePicture: true, fitWithin);

    WebRequest Start(string url, long cap, bool decodePicture, int fitWithin)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail(0, $"not an http or https address: {url}");
            return request;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try { await Run(request, uri, cap, decodePicture, fitWithin).ConfigureAwait(false); }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
        return request;
    }

    async Task Run(WebRequest request, Uri uri, long cap, bool decodePicture, int fitWithin)
    {
        using var cts = new CancellationTokenSource(Timeout);
        int status = 0;
        HttpResponseMessage? response = null;
        try
        {
            if (decodePicture)
            {
                (response, var refused) = await GetOnSameHost(uri, cts.Token).ConfigureAwait(false);
                if (refused != null) { request.Fail((int)response.StatusCode, refused); return; }
            }
            else response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) { request.Fail(status, $"HTTP {status} {response.ReasonPhrase}"); return; }
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
            {
                request.Fail(status, $"body of {declared} bytes is larger than the {cap} allowed");
                return;
            }
            var bytes = await ReadCapped(response.Content, cap, cts.Token).ConfigureAwait(false);
            if (bytes == null) { request.Fail(status, $"body is larger than the {cap} allowed"); return; }
            var contentType = response.Content.Headers.ContentType?.MediaType;
            if (!decodePicture)
            {
                request.Finish(status, contentType, bytes, DecodeText(bytes, response.Content.Headers.ContentType), null);
                return;
            }
            var picture = DecodePicture(bytes, out var why);
            if (picture != null && fitWithin > 0) picture = picture.ScaledToFit(fitWithin);
            request.Finish(status, contentType, bytes, "", picture, why);
        }
        catch (OperationCanceledException) { request.Fail(status, $"no complete answer within {Timeout.TotalSeconds:0.#} s"); }
        // A request always ends, or a routine waiting on it waits forever: whatever broke the transfer (the
        // connection, the protocol, a body that does not decompress) is its error.
        catch (Exception e) { request.Fail(status, e.Message); }
        finally { response?.Dispose(); }
    }

    /// <summary>Follows a picture's redirects by hand: a few, on http(s), and on the host first asked; else why not.</summary>
    static async Task<(HttpResponseMessage Response, string? Refused)> GetOnSameHost(Uri uri, CancellationToken token)
    {
        var at = uri;
        for (int hop = 0; ; hop++)
        {
            var response = await HttpOneHop.GetAsync(at, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if ((int)response.StatusCode is < 300 or > 399 || response.Headers.Location is not { } location) return (response, null);
            var next = new Uri(at, location);
            string? refused =
                hop == MaxPictureRedirects ? $"more than {MaxPictureRedirects} redirects"
                : next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps ? $"redirected to {next}, which is not an http or https address"
                : !string.Equals(next.IdnHost, uri.IdnHost, StringComparison.OrdinalIgnoreCase) ? $"redirected to {next.IdnHost}, another host than {uri.IdnHost}"
                : null;
            if (refused != null) return (response, refused);
            response.Dispose();
            at = next;
        }
    }

    static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    static string DecodeText(byte[] bytes, MediaTypeHeaderValue? type)
    {
        var encoding = System.Text.Encoding.UTF8;
        try { if (type?.CharSet is { } cs) encoding = System.Text.Encoding.GetEncoding(cs.Trim('"')); }
        catch (ArgumentException) { }
        return encoding.GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>PNG or JPEG bytes to a picture; refuses what is not a picture or is too large before decoding.</summary>
    public Picture? DecodePicture(byte[] bytes, out string? why)
    {
        why = null;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info == null) { why = "not a picture"; return null; }
            if (info.Value.Width > MaxImageSide || info.Value.Height > MaxImageSide)
            {
                why = $"picture of {info.Value.Width}×{info.Value.Height} is larger than {MaxImageSide}×{MaxImageSide}";
                return null;
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e)
        {
            // The bytes are in memory, so anything the decoder throws means they are not a picture it can read.
            why = string.IsNullOrWhiteSpace(e.Message) ? "not a readable picture" : $"not a readable picture ({e.Message.Trim()})";
            return null;
        }
    }
}
