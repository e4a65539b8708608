namespace Ringway.Engine;

/// <summary>What a host decides about the engine it runs.</summary>
public sealed class EngineOptions
{
    public required string DataFolder { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public TextWriter? Console { get; init; }
    /// <summary>Where the console's error lines go; <see cref="Console"/> when null.</summary>
    public TextWriter? ErrorConsole { get; init; }
    /// <summary>Information lines on the console too, not only in the log file.</summary>
    public bool Verbose { get; init; }
    public ILinkOpener? LinkOpener { get; init; }
    public string? Version { get; init; }
}
