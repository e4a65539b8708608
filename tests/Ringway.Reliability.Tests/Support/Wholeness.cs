using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Ringway.Reliability.Tests;

/// <summary>
/// What a record the game read from a file must never hold, however damaged the file was: a null where the field's
/// type says there is none (a list entry included), or a number that is not finite. The game's code trusts both.
/// </summary>
static class Wholeness
{
    static readonly NullabilityInfoContext Nullability = new();

    public static void Check(object root, string what)
    {
        var problems = new List<string>();
        Walk(root, root.GetType().Name, null, problems, depth: 0);
        Assert.True(problems.Count == 0, $"{what} is not whole: {string.Join("; ", problems.Take(5))}");
    }

    /// <param name="declared">What the field (or list) holding the value declares; null for the root, which must be there.</param>
    static void Walk(object? value, string path, NullabilityInfo? declared, List<string> problems, int depth)
    {
        if (depth > 32) { problems.Add($"{path} is nested deeper than a record can be"); return; }
        switch (value)
        {
            case null:
                if (declared == null || declared.ReadState == NullabilityState.NotNull) problems.Add($"{path} is null");
                return;
            case float f:
                if (!float.IsFinite(f)) problems.Add($"{path} is {f}");
                return;
            case double d:
                if (!double.IsFinite(d)) problems.Add($"{path} is {d}");
                return;
            case Vector3 v:
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) problems.Add($"{path} is {v}");
                return;
            case string:
                return;
            case IList list:
                var entry = declared?.GenericTypeArguments.FirstOrDefault();
                for (int i = 0; i < list.Count; i++) Walk(list[i], $"{path}[{i}]", entry, problems, depth + 1);
                return;
        }
        var type = value.GetType();
        if (type.Assembly != typeof(Ringway.Game.Track.LevelData).Assembly) return; // a record's leaves: pictures, numbers, flags
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            Walk(field.GetValue(value), $"{path}.{field.Name}", Nullability.Create(field), problems, depth + 1);
    }
}
