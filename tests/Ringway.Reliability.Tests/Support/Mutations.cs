using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringway.Reliability.Tests;

/// <summary>A damaged copy of a file; its name says how it was made, so a failing case can be found again.</summary>
sealed record Mutant(string Name, byte[] Bytes);

/// <summary>
/// Seeded, bounded damage to the files the game reads: the same seed always gives the same list. Byte damage fits
/// every file; JSON damage swaps one value of the seed file for what a broken or hostile writer might put there,
/// in every place that holds a value (up to <see cref="MaxPlaces"/> of them, picked at random in larger files).
/// </summary>
static class Mutations
{
    public const int Variants = 4;
    public const int MaxPlaces = 256;

    /// <summary>
    /// Every kind of damage to <paramref name="seed"/>, <see cref="Variants"/> of each random kind.
    /// <paramref name="cap"/> is the most the reader takes: "oversized" is one byte more.
    /// </summary>
    public static List<Mutant> Of(string file, byte[] seed, int randomSeed, long cap, bool json)
    {
        var random = new Random(randomSeed);
        var list = new List<Mutant>();
        void Add(string kind, byte[] bytes) => list.Add(new Mutant($"{file}, {kind} (seed {randomSeed}, case {list.Count})", bytes));
        void Repeat(string kind, Func<byte[]> make)
        {
            for (int i = 0; i < Variants; i++) Add(kind, make());
        }

        Add("empty", []);
        Repeat("truncated", () => seed[..random.Next(1, seed.Length)]);
        Repeat("random bytes", () =>
        {
            var bytes = new byte[random.Next(1, seed.Length * 2)];
            random.NextBytes(bytes);
            return bytes;
        });
        Repeat("bit flips", () =>
        {
            var bytes = (byte[])seed.Clone();
            for (int i = random.Next(1, 9); i > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            return bytes;
        });
        // Padding a JSON file keeps it valid, so only its size is wrong.
        Add("oversized", [.. seed, .. Enumerable.Repeat(json ? (byte)' ' : (byte)0, (int)(cap + 1 - seed.Length))]);
        if (!json) return list;

        int places = Places(seed).Count;
        int Place() => random.Next(places);
        void EveryPlace(string kind, Func<string> raw)
        {
            var chosen = Enumerable.Range(0, places).ToArray();
            random.Shuffle(chosen);
            foreach (var place in chosen.Take(MaxPlaces).Order()) Add(kind, Replace(seed, place, raw()));
        }

        Add("a long text", Replace(seed, Place(), Quote(new string('x', (int)(cap / 2)))));
        Repeat("deeply nested", () => Replace(seed, Place(), Nested(random)));
        EveryPlace("a null", () => "null");
        EveryPlace("wrongly typed", () => Pick(random, WrongTypes));
        EveryPlace("huge numbers", () => Pick(random, HugeNumbers));
        EveryPlace("NaN-ish texts", () => $"\"{Pick(random, NaNishTexts)}\"");
        return list;
    }

    static readonly string[] WrongTypes = ["0", "-1", "1.5", "true", "false", "\"text\"", "[]", "{}", "[1, \"a\", null]", "{\"x\": 1}"];
    static readonly string[] HugeNumbers =
        ["1e309", "-1e309", "1e39", "3.5e38", "2147483648", "-2147483649", "99999999999999999999999999999", "1e-400", "123456789012345678901234567890.5"];
    /// <summary>Texts that look like numbers or nothing, and (as JSON escapes) halves of a character that no UTF-8 file can hold.</summary>
    static readonly string[] NaNishTexts = ["NaN", "-NaN", "nan", "Infinity", "-Infinity", "∞", "1e999", "", " ", "0x10", "1,5", "null", "\\ud800", "x\\udc00y"];

    static readonly int[] Depths = [64, 10_000, 100_000];

    static string Pick(Random random, string[] from) => from[random.Next(from.Length)];

    static string Quote(string text) => JsonSerializer.Serialize(text);

    static string Nested(Random random)
    {
        int depth = Depths[random.Next(Depths.Length)];
        return random.Next(2) == 0
            ? new string('[', depth) + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "0" + new string('}', depth);
    }

    /// <summary>The seed with the value at one place (a member or a list entry, in document order) replaced by <paramref name="raw"/> JSON text.</summary>
    static byte[] Replace(byte[] seed, int place, string raw)
    {
        const string marker = "@@replaced-by-mutation@@";
        var (root, places) = Parsed(seed);
        places[place](JsonValue.Create(marker));
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(Quote(marker), raw, StringComparison.Ordinal));
    }

    static List<Action<JsonNode>> Places(byte[] seed) => Parsed(seed).Places;

    static (JsonNode Root, List<Action<JsonNode>> Places) Parsed(byte[] seed)
    {
        var root = JsonNode.Parse(seed)!;
        var places = new List<Action<JsonNode>>();
        Collect(root, places);
        return (root, places);
    }

    /// <summary>A setter for every place in the tree that holds a value, in document order.</summary>
    static void Collect(JsonNode? node, List<Action<JsonNode>> places)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o.ToList())
                {
                    places.Add(v => o[key] = v);
                    Collect(child, places);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    int index = i;
                    places.Add(v => a[index] = v);
                    Collect(a[i], places);
                }
                break;
        }
    }
}
