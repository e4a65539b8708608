namespace Ringway.Reliability.Tests;

/// <summary>
/// Runs cases one by one, each on its own thread with a bound in real seconds, and fails once at the end with every
/// case that crashed, hung or broke a promise, each by its name, so one run shows the whole picture.
/// </summary>
static class Cases
{
    /// <summary>
    /// Far above what any case needs, even on a machine so busy that a case takes ten times its usual second or
    /// two; reaching it means the case hung.
    /// </summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    public static void RunAll<T>(IEnumerable<T> cases, Func<T, string> name, Action<T> check)
    {
        var failures = new List<string>();
        int count = 0;
        foreach (var c in cases)
        {
            count++;
            if (Bounded(() => check(c)) is { } failure) failures.Add($"{name(c)}: {failure}");
        }
        Assert.True(count > 0, "no cases were made");
        Assert.True(failures.Count == 0, $"{failures.Count} of {count} cases failed:\n" + string.Join("\n", failures.Take(20)));
    }

    /// <summary>Runs <paramref name="body"/> within <see cref="Bound"/>; throws when it fails or hangs.</summary>
    public static void Run(string what, Action body)
    {
        if (Bounded(body) is { } failure) Assert.Fail($"{what}: {failure}");
    }

    static string? Bounded(Action body)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { thrown = e; }
        }) { IsBackground = true };
        thread.Start();
        if (!thread.Join(Bound)) return $"still running after {Bound.TotalSeconds:0} s: it hangs";
        if (thrown == null) return null;
        // A broken promise says what it is; anything else thrown is a crash, and where it came from matters.
        var text = thrown is Xunit.Sdk.XunitException ? thrown.Message : thrown.ToString();
        return text.Length > 2000 ? text[..2000] + " …" : text;
    }
}
