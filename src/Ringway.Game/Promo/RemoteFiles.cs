/*
 * Turns downloaded JSON text into record objects, reporting bad input as a message instead of an
 * exception. TryParse runs the serializer with one shared options object, whose converters replace
 * the stock handling of strings and lists. The list converter hands each element back to the
 * serializer with the same options, so texts and lists nested inside records get the same null
 * handling.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringway.Engine;

namespace Ringway.Game.Promo;

/// <summary>
/// Parses the remote files straight into the records. A JSON null where a text or a list belongs is read as the
/// empty default, and null entries of a list of records are dropped, so no record ever holds a null.
/// </summary>
public static class RemoteFiles
{
    /// <summary>
    /// Copied from the shared options, so the two converters added here don't change how other JSON
    /// is read.
    /// </summary>
    static readonly JsonSerializerOptions Options = new(Json.Options)
    {
        Converters = { new NullAsEmptyText(), new NullAsEmptyListFactory() },
    };

    /// <summary>The record, or null and why when the text is not valid JSON for it.</summary>
    public static T? TryParse<T>(string text, out string why) where T : class
    {
        why = "";
        // A file holding just the word null parses without error, so it is thrown here for the
        // catch below to turn into a reason.
        try { return JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException($"the file is null, not a {typeof(T).Name}"); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException) { why = e.Message; }
        return null;
    }

    sealed class NullAsEmptyText : JsonConverter<string>
    {
        /// <summary>
        /// Without this the serializer would store a null itself and never call Read.
        /// </summary>
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString()!,
                _ => throw new JsonException($"expected a text, found {reader.TokenType}"),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    sealed class NullAsEmptyListFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>);

        /// <summary>
        /// Closes the generic converter over the element type: List&lt;string&gt; gets
        /// NullAsEmptyList&lt;string&gt;.
        /// </summary>
        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(NullAsEmptyList<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;
    }

    sealed class NullAsEmptyList<T> : JsonConverter<List<T>>
    {
        public override bool HandleNull => true;

        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var list = new List<T>();
            if (reader.TokenType == JsonTokenType.Null) return list;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected a list, found {reader.TokenType}");
            // Ends on the closing bracket, where the serializer requires a converter to leave the
            // reader.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var item = JsonSerializer.Deserialize<T>(ref reader, options);
                // Drops null records only; a null text has already become "", so ["a", null] gives
                // two entries.
                if (item != null) list.Add(item);
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value) JsonSerializer.Serialize(writer, item, options);
            writer.WriteEndArray();
        }
    }
}
