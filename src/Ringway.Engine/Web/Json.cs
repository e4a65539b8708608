using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringway.Engine;

/// <summary>JSON text straight into records with public fields, as remote and level files are read.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 32,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Parses <paramref name="text"/>; throws <see cref="JsonException"/> when it is not valid for <typeparamref name="T"/>.</summary>
    public static T Parse<T>(string text)
    {
        var value = JsonSerializer.Deserialize<T>(text, Options);
        return value ?? throw new JsonException($"the text is null, not a {typeof(T).Name}");
    }

    /// <summary>Parses, or gives null and the reason.</summary>
    public static T? TryParse<T>(string text, out string? error) where T : class
    {
        try
        {
            error = null;
            return Parse<T>(text);
        }
        catch (JsonException e) { error = e.Message; }
        catch (NotSupportedException e) { error = e.Message; }
        catch (ArgumentException e) { error = e.Message; }
        catch (InvalidOperationException e) { error = e.Message; }
        return null;
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
