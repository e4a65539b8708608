/*
 * Runs WebClient against an HTTP server on the loopback address and checks decoding, timeouts,
 * size limits, error statuses and pictures. Get sets up a route, starts the request and waits for
 * IsDone; the test then reads the outcome from the request, as failures are reported there and not
 * thrown. xUnit makes a new instance for each test case, so a limit changed on _web does not carry
 * over to another.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ringway.Engine.Tests;

public sealed class WebClientTests : IDisposable
{
    readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// Shorter than the 15 seconds Get waits, so a stuck request should fail with its own error
    /// before the helper gives up.
    /// </summary>
    readonly WebClient _web = new() { Timeout = TimeSpan.FromSeconds(5) };

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The route has to exist before the request starts. The wait polls because the request
    /// finishes in the background, and a request that never does fails here with its path.
    /// </summary>
    WebRequest Get(string path, LoopbackHttpServer.Responder responder, bool picture = false)
    {
        _server.Route(path, responder);
        var request = picture ? _web.GetPicture(_server.Url(path)) : _web.GetText(_server.Url(path));
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(15)), $"the request for {path} never finished");
        return request;
    }

    static void Failed(WebRequest request, string error)
    {
        Assert.False(request.Succeeded);
        Assert.NotNull(request.Error);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Picture);
    }

    /// <summary>
    /// Each row is the body, its content type and the expected text. A missing or unknown charset
    /// falls back to UTF-8, and a leading byte order mark is dropped from the text.
    /// </summary>
    public static TheoryData<byte[], string, string> Texts => new()
    {
        { Encoding.UTF8.GetBytes("{\"ads\": \"é\"}"), "application/json; charset=utf-8", "{\"ads\": \"é\"}" },
        { Encoding.UTF8.GetBytes("no charset: é"), "text/plain", "no charset: é" },
        { [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'], "text/plain", "hi" },
        { Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1", "café" },
        { Encoding.UTF8.GetBytes("unknown charset"), "text/plain; charset=no-such-thing", "unknown charset" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_comes_back_decoded(byte[] body, string contentType, string text)
    {
        var request = Get("/text", LoopbackHttpServer.Bytes(body, contentType));
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal((200, text), (request.StatusCode, request.Text));
        // Bytes stays as sent: the row with the byte order mark has five bytes although its text
        // is "hi".
        Assert.Equal(body, request.Bytes);
    }

    [Theory]
    [InlineData("never answers")]
    [InlineData("stalls mid-body")]
    public void A_server_that_does_not_finish_in_time_fails_the_request(string how)
    {
        _web.Timeout = TimeSpan.FromMilliseconds(300);
        LoopbackHttpServer.Responder responder = how == "never answers"
            ? LoopbackHttpServer.Never()
            : async (stream, stop) =>
            {
                // Promises 100 bytes but sends 10, so the client already has a good status and
                // part of a body. The timeout must cover reading the body, not just waiting for
                // the headers.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly ten.."), stop);
                await stream.FlushAsync(stop);
                await Task.Delay(Timeout.Infinite, stop);
            };
        var clock = Stopwatch.StartNew();

        var request = Get("/slow", responder);

        Failed(request, "no complete answer within 0.3 s");
        // The lower bound shows that the request did wait, with a little slack under 0.3 s for
        // timer precision.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);
    }

    /// <summary>
    /// With a declared length the size is known from the headers; without one the client can only
    /// find out by counting what arrives. 1001 is one byte over the cap.
    /// </summary>
    [Theory]
    [InlineData(true, 1001)]
    [InlineData(false, 1001)]
    [InlineData(false, 100_000)]
    public void A_body_larger_than_the_cap_is_refused(bool declared, int size)
    {
        _web.MaxTextBytes = 1000;
        var request = Get("/big", LoopbackHttpServer.Bytes(new byte[size], "text/plain", declareLength: declared));
        Failed(request, "larger than the 1000 allowed");
        // What was read before the refusal is not handed out.
        Assert.Empty(request.Bytes);

        // The cap itself is allowed: 1000 bytes pass where 1001 fail.
        var atCap = Get("/cap", LoopbackHttpServer.Bytes(new byte[1000], "text/plain", declareLength: declared));
        Assert.True(atCap.Succeeded, atCap.Error);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(503, "Service Unavailable")]
    public void An_http_error_status_fails_the_request_with_that_status(int status, string reason)
    {
        var request = Get("/status", LoopbackHttpServer.Status(status, reason));
        Failed(request, $"HTTP {status} {reason}");
        // The status stays readable on a failed request, and Text is empty, not null.
        Assert.Equal((status, ""), (request.StatusCode, request.Text));
    }

    [Fact]
    public void Broken_transfers_and_bad_addresses_fail_the_request()
    {
        // The header promises gzip but the body is plain text, so the failure comes from unpacking
        // after a good status.
        var gzip = Get("/gzip", LoopbackHttpServer.Bytes(Encoding.ASCII.GetBytes("this is not gzip at all"), "text/plain", headers: ("Content-Encoding", "gzip")));
        Assert.False(gzip.Succeeded);
        Assert.NotNull(gzip.Error);

        // Port 0 makes the system pick a free port. Once the listener stops, a connection to that
        // port should be refused.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var refused = _web.GetText($"http://127.0.0.1:{port}/");
        Assert.True(SpinWait.SpinUntil(() => refused.IsDone, TimeSpan.FromSeconds(15)));
        Assert.False(refused.Succeeded);
        Assert.NotNull(refused.Error);

        var notWeb = _web.GetText("file:///etc/passwd");
        // No wait here: the address is turned down before GetText returns.
        Assert.True(notWeb.IsDone);
        Failed(notWeb, "not an http or https address");
    }

    /// <summary>
    /// Two rows of two RGBA pixels, top row first. The last one is fully transparent yet has a
    /// colour, so a decoder that multiplied colour by alpha would not give these bytes back.
    /// </summary>
    static readonly byte[] Pixels =
    [
        255, 0, 0, 255, 0, 255, 0, 128,
        0, 0, 255, 255, 10, 20, 30, 0,
    ];

    [Fact]
    public void A_picture_comes_back_decoded_with_rows_from_the_top()
    {
        var request = Get("/icon.png", LoopbackHttpServer.Bytes(Png.Encode(2, 2, Pixels), "image/png"), picture: true);
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal((2, 2), (request.Picture!.Width, request.Picture.Height));
        Assert.Equal(Pixels, request.Picture.Rgba);
    }

    public static TheoryData<string, byte[]> NotPictures()
    {
        var png = Png.Encode(2, 2, Pixels);
        var garbled = (byte[])png.Clone();
        // The signature takes 8 bytes, the header chunk 25, and the data chunk's length and type
        // 8, which makes 41. The last 12 are the end chunk, so the file keeps its PNG outline. The
        // cut at 40 below ends before any pixel data.
        for (int i = 41; i < garbled.Length - 12; i++) garbled[i] ^= 0x5A; // inside the pixel data
        return new()
        {
            { "text", Encoding.UTF8.GetBytes("<html>Not found</html>") },
            { "nothing", [] },
            { "a cut-off PNG", png[..40] },
            { "a PNG with garbled pixels", garbled },
        };
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_picture_arrive_without_a_picture_and_say_why(string what, byte[] body)
    {
        var request = Get("/icon.png", LoopbackHttpServer.Bytes(body, "image/png"), picture: true);
        // The transfer itself worked, so the request succeeds; the decoding trouble is reported
        // apart from it, in PictureProblem.
        Assert.True(request.Succeeded, $"{what}: {request.Error}");
        Assert.Null(request.Picture);
        Assert.Contains("not a", request.PictureProblem);
        Assert.DoesNotContain("()", request.PictureProblem);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void A_picture_larger_than_allowed_is_refused_before_decoding_and_one_within_it_is_scaled_to_fit()
    {
        _web.MaxImageSide = 16;
        // Only the width is over the limit, so one side too long is enough for a refusal.
        var huge = Get("/huge.png", LoopbackHttpServer.Bytes(Png.Encode(32, 1, new byte[32 * 4]), "image/png"), picture: true);
        Assert.Null(huge.Picture);
        Assert.Equal("picture of 32×1 is larger than 16×16", huge.PictureProblem);

        // Four pixels of two colours become one of their average.
        byte[] pixels = [255, 0, 0, 255, 0, 0, 255, 255, 255, 0, 0, 255, 0, 0, 255, 255];
        _server.Route("/small.png", LoopbackHttpServer.Bytes(Png.Encode(2, 2, pixels), "image/png"));
        // Calls the client directly because Get has no way to pass fitWithin.
        var request = _web.GetPicture(_server.Url("/small.png"), fitWithin: 1);
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(15)));
        Assert.Equal((1, 1), (request.Picture!.Width, request.Picture.Height));
        // Two of the four pixels are red and two blue, so each of those channels averages 510 / 4
        // = 127.5, rounded up to 128.
        Assert.Equal([128, 0, 128, 255], request.Picture.Rgba);
    }
}
