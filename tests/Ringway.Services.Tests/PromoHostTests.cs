/*
 * Runs PromoHost against a temporary folder over real loopback connections. xUnit builds a new
 * instance of the class for each test, so each test gets its own folder, host and request log, and
 * Dispose takes them down again. Ordinary requests go through the shared HttpClient, while
 * malformed or escaping paths go through RawStatus, which writes the request line to a socket
 * unchanged.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ringway.Services.Tests;

public class PromoHostTests : IDisposable
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly TempFolder _folder = new();
    readonly PromoHost _host;

    public PromoHostTests()
    {
        _folder.Write("AppsList.txt", """{"gameList":[{"name":"Sky","imageUrls":["{host}/icons/sky.png"]}]}""");
        File.WriteAllBytes(Path.Combine(_folder.Path, "icon.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 1, 2, 0x7B]);
        // Sits beside the served folder, not in it, so a path that climbs one level would reach a
        // file that exists.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_folder.Path)!, Path.GetFileName(_folder.Path) + "-secret.txt"), "secret");
        _host = PromoHost.Start(_folder.Path);
    }

    public void Dispose()
    {
        _host.Dispose();
        // This file lies outside the temporary folder, so the recursive delete below would not
        // remove it.
        File.Delete(Path.Combine(Path.GetDirectoryName(_folder.Path)!, Path.GetFileName(_folder.Path) + "-secret.txt"));
        _folder.Dispose();
    }

    [Fact]
    public async Task Serves_text_with_its_own_address_and_pictures_byte_for_byte_on_loopback()
    {
        Assert.StartsWith("http://127.0.0.1:", _host.BaseUrl);

        var text = await Http.GetAsync(_host.BaseUrl + "/AppsList.txt");
        Assert.Equal(HttpStatusCode.OK, text.StatusCode);
        Assert.Equal("text/plain", text.Content.Headers.ContentType?.MediaType);
        Assert.Equal($$"""{"gameList":[{"name":"Sky","imageUrls":["{{_host.BaseUrl}}/icons/sky.png"]}]}""", await text.Content.ReadAsStringAsync());

        // The query must not hinder finding the file, yet it stays in the logged request checked
        // below.
        var picture = await Http.GetAsync(_host.BaseUrl + "/icon.png?v=2");
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_folder.Path, "icon.png")), await picture.Content.ReadAsByteArrayAsync());

        Assert.Equal(["/AppsList.txt", "/icon.png?v=2"], _host.Requests);
    }

    [Theory]
    [InlineData("GET /missing.txt HTTP/1.1", 404)]
    [InlineData("GET / HTTP/1.1", 404)]
    [InlineData("GET /../secret.txt HTTP/1.1", 404)]
    [InlineData("GET /%2e%2e/secret.txt HTTP/1.1", 404)]
    [InlineData("GET /..%2f..%2fetc%2fpasswd HTTP/1.1", 404)]
    [InlineData("GET /%2e%2e%5csecret.txt HTTP/1.1", 404)]
    [InlineData("POST /AppsList.txt HTTP/1.1", 405)]
    [InlineData("GET AppsList.txt HTTP/1.1", 400)]
    [InlineData("nonsense", 400)]
    public async Task Answers_only_files_inside_its_folder(string requestLine, int status)
    {
        // Sent raw: an HTTP client would tidy the dots away before they reach the server.
        var folderName = Path.GetFileName(_folder.Path);
        // Points the row at the real neighbouring file, so a 404 means refusal and not merely a
        // wrong name.
        var line = requestLine.Replace("secret.txt", folderName + "-secret.txt");
        Assert.Equal(status, await RawStatus(line));
    }

    [Fact]
    public async Task Stopping_closes_the_port()
    {
        var url = _host.BaseUrl + "/AppsList.txt";
        // Dispose runs again at teardown, so the host must accept a second call.
        _host.Dispose();
        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetAsync(url));
    }

    async Task<int> RawStatus(string requestLine)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, new Uri(_host.BaseUrl).Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(requestLine + "\r\nHost: x\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var status = await reader.ReadLineAsync() ?? "";
        // "HTTP/1.1 404 Not Found" gives 404; a connection closed without a reply gives one empty
        // piece, and the index throws.
        return int.Parse(status.Split(' ')[1]);
    }
}
