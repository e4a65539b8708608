/*
 * Pins down the exact JSON lines a service writes through its record, and what a record does when
 * its file cannot be written.
 */
using Ringway.Services.Analytics;

namespace Ringway.Services.Tests.Analytics;

public class ServiceRecordTests
{
    [Fact]
    public void Lines_keep_their_order_time_parameter_order_and_value_types()
    {
        using var folder = new RecordFolder();
        var social = new LocalSocialAppEvents(folder.Record("social.jsonl"), TimeSpan.Zero, folder.Clock, call => call());

        // Neither call gives its keys in alphabetical order, so a writer that sorted them would
        // fail.
        social.LogAppEvent("LevelEvents", null, new() { ["level"] = 5, ["Status"] = "ModeStart", ["ModeName"] = "FreeMode" });
        folder.Clock.Advance(TimeSpan.FromSeconds(2));
        social.LogAppEvent("Zed", null, new() { ["b"] = "1", ["a"] = "2" });

        var raw = File.ReadAllLines(Path.Combine(folder.Path, "social.jsonl"));
        Assert.Equal(2, raw.Length);
        // The raw text is compared because parsing would hide the order of the members. The 5
        // stays a number, and the clock's two-second step turns 03:04:05 into 03:04:07 on the next
        // line.
        Assert.Equal("""{"time":"2030-01-02T03:04:05+00:00","call":"LogAppEvent","name":"LevelEvents","valueToSum":null,"parameters":{"level":5,"Status":"ModeStart","ModeName":"FreeMode"}}""", raw[0]);
        Assert.Equal("""{"time":"2030-01-02T03:04:07+00:00","call":"LogAppEvent","name":"Zed","valueToSum":null,"parameters":{"b":"1","a":"2"}}""", raw[1]);
    }

    [Fact]
    public void A_record_that_cannot_be_written_says_so_once_and_the_caller_goes_on()
    {
        using var folder = new RecordFolder();
        // The parent folder is never created, so both writes fail, and only the first may log an
        // error.
        var record = new ServiceRecord(Path.Combine(folder.Path, "no-such-folder", "app.jsonl"), folder.Clock, folder.Log);

        record.Write("LogEvent");
        record.Write("LogEvent");

        var error = Assert.Single(folder.Log.Errors);
        Assert.StartsWith($"Service record {record.Path} cannot be written", error);
    }
}
