/*
 * Checks that ad impressions and clicks are appended as JSON lines and that a click leads to a
 * store link. The link opener is a list, so nothing leaves the test and the opened links can be
 * compared. xUnit builds a new instance for each test, so the folder, log and list start out
 * fresh.
 */
using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Services.Tests;

public class AttributionServiceTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly Log _log = new();
    readonly List<string> _opened = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Escaping leaves letters and dots as they are, so com.kov.sky appears unchanged in the
    /// expected links. A test passes its own folder only to make writing fail.
    /// </summary>
    AttributionService Service(string? folder = null) =>
        new(folder ?? _folder.Path, _log, _opened.Add, id => "https://store.test/app?id=" + Uri.EscapeDataString(id));

    [Fact]
    public void Clicks_and_impressions_become_json_lines_and_a_click_opens_the_store()
    {
        var service = Service();
        service.RecordImpression("com.kov.sky", "Native", [new("af_sub1", "MainMenu"), new("custom_param", "val2")]);
        service.RecordClickAndOpenStore("com.kov.sky", "Native", [new("af_sub1", "MainMenu"), new("custom_para", "Native")]);

        // Two events were recorded but one link opened: an impression opens nothing.
        Assert.Equal(["https://store.test/app?id=com.kov.sky"], _opened);
        var lines = File.ReadAllLines(service.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["impression", "click"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.All(lines, l => Assert.Equal("com.kov.sky", l.GetProperty("appId").GetString()));
        Assert.All(lines, l => Assert.Equal("Native", l.GetProperty("campaign").GetString()));
        // EnumerateObject goes through the members in document order, so this checks the order of
        // the parameters as well as their values.
        Assert.Equal(["af_sub1=MainMenu", "custom_para=Native"], lines[1].GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}"));
        Assert.True(lines[0].GetProperty("time").GetDateTime() <= DateTime.UtcNow);
    }

    [Fact]
    public void A_click_hands_the_link_back_when_asked_and_opens_nothing_without_an_app_id()
    {
        var service = Service();
        var handed = new List<string>();
        // With a callback given, the link goes to it in place of the opener, which is why _opened
        // stays empty.
        service.RecordClickAndOpenStore("com.kov.tug", "Native", [], handed.Add);
        service.RecordClickAndOpenStore("", "Native", []);

        Assert.Equal(["https://store.test/app?id=com.kov.tug"], handed);
        Assert.Empty(_opened);
        // The click without an app id yields no link but still leaves its line.
        Assert.Equal(2, File.ReadAllLines(service.FilePath).Length);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_costs_one_log_line_and_the_store_still_opens()
    {
        // A plain file standing where the folder should be makes every write fail, whatever rights
        // the tests run with.
        var notAFolder = _folder.Write("plain-file", "");
        var service = Service(notAFolder);
        service.RecordClickAndOpenStore("com.kov.sky", "Native", []);
        service.RecordImpression("com.kov.sky", "Native", []);

        Assert.Equal(["https://store.test/app?id=com.kov.sky"], _opened);
        // Both the click and the impression fail to be written; the second failure must not add
        // another error.
        Assert.Single(_log.Errors);
    }
}
