using System.Buffers;
using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Services.Analytics;

/// <summary>
/// Everything a local service is handed, one JSON object a line with the time it arrived, so a developer can read
/// exactly what the real service would have received. Safe to write from any thread; lines keep their order.
/// </summary>
public sealed class ServiceRecord
{
    readonly object _gate = new();
    readonly TimeProvider _clock;
    readonly Log _log;
    bool _failureLogged;

    public ServiceRecord(string path, TimeProvider clock, Log log)
    {
        Path = path;
        _clock = clock;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Appends one line: the time, the call's name, then whatever <paramref name="fields"/> writes.</summary>
    public void Write(string call, Action<Utf8JsonWriter>? fields = null)
    {
        lock (_gate)
        {
            var line = new ArrayBufferWriter<byte>();
            using (var json = new Utf8JsonWriter(line))
            {
                json.WriteStartObject();
                json.WriteString("time", _clock.GetUtcNow());
                json.WriteString("call", call);
                fields?.Invoke(json);
                json.WriteEndObject();
            }
            try
            {
                using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file.Write(line.WrittenSpan);
                file.WriteByte((byte)'\n');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The record is for developers; a player's game goes on without it.
                if (_failureLogged) return;
                _failureLogged = true;
                _log.Error($"Service record {Path} cannot be written ({e.Message}); its lines are dropped");
            }
        }
    }

    /// <summary>Writes a parameter map as an object, in the map's order, each value with its own JSON type.</summary>
    internal static void WriteParameters(Utf8JsonWriter json, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        json.WriteStartObject("parameters");
        foreach (var (name, value) in parameters)
        {
            json.WritePropertyName(name);
            JsonSerializer.Serialize(json, value, value.GetType());
        }
        json.WriteEndObject();
    }
}
