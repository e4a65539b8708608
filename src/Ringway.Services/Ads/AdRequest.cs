namespace Ringway.Services.Ads;

public enum Gender { Unknown, Male, Female }

/// <summary>One thing a request tells the service, in the order the game added it.</summary>
public abstract record AdRequestItem
{
    public sealed record TestDevice(string Id) : AdRequestItem;
    public sealed record Keyword(string Word) : AdRequestItem;
    public sealed record GenderOf(Gender Gender) : AdRequestItem;
    public sealed record Birthday(DateOnly Date) : AdRequestItem;
    public sealed record ChildDirected(bool IsChildDirected) : AdRequestItem;
    public sealed record Extra(string Key, string Value) : AdRequestItem;
}

/// <summary>What the game tells the service about the player and the device with every load.</summary>
public sealed class AdRequest
{
    /// <summary>The service's marker for its simulator in a request's test devices.</summary>
    public const string SimulatorDevice = "SIMULATOR";

    AdRequest(IReadOnlyList<AdRequestItem> items) => Items = items;

    public IReadOnlyList<AdRequestItem> Items { get; }

    public IEnumerable<string> TestDevices => Items.OfType<AdRequestItem.TestDevice>().Select(static d => d.Id);

    public sealed class Builder
    {
        readonly List<AdRequestItem> _items = new();

        public Builder AddTestDevice(string id) => Add(new AdRequestItem.TestDevice(id));
        public Builder AddKeyword(string word) => Add(new AdRequestItem.Keyword(word));
        public Builder SetGender(Gender gender) => Add(new AdRequestItem.GenderOf(gender));
        public Builder SetBirthday(DateOnly date) => Add(new AdRequestItem.Birthday(date));
        public Builder TagForChildDirectedTreatment(bool childDirected) => Add(new AdRequestItem.ChildDirected(childDirected));
        public Builder AddExtra(string key, string value) => Add(new AdRequestItem.Extra(key, value));
        public AdRequest Build() => new(_items.ToArray());

        Builder Add(AdRequestItem item)
        {
            _items.Add(item);
            return this;
        }
    }
}
