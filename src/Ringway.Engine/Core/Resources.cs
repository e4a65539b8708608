namespace Ringway.Engine;

/// <summary>Named resources (templates, settings assets) registered by the game's content at start.</summary>
public sealed class Resources
{
    readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public void Register(string name, object resource) => _items[name] = resource;

    public bool Contains(string name) => _items.ContainsKey(name);

    /// <summary>The resource of that name and type, or null.</summary>
    public T? Load<T>(string name) where T : class => _items.TryGetValue(name, out var r) ? r as T : null;

    public IEnumerable<string> Names => _items.Keys;
}
