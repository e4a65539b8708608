using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Ringway.Engine;

namespace Ringway.Services.Tests.Analytics;

/// <summary>A temp data folder with a log and a controlled clock, and a way to read back a service's record.</summary>
sealed class RecordFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ringway-services-").FullName;
    public Log Log { get; } = new();
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero));

    public Ringway.Services.Analytics.ServiceRecord Record(string file) => new(System.IO.Path.Combine(Path, file), Clock, Log);

    public static List<JsonElement> Read(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];

    public static List<string> Calls(string path) => Read(path).Select(l => l.GetProperty("call").GetString()!).ToList();

    public void Dispose()
    {
        Log.Dispose();
        Directory.Delete(Path, recursive: true);
    }
}
