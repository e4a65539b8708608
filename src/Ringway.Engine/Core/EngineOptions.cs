namespace Ringway.Engine;

/// <summary>What a host decides about the engine it runs.</summary>
public sealed class EngineOptions
{
    public required string DataFolder { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public TextWriter? Console { get; init; }
    public ILinkOpener? LinkOpener { get; init; }
    public string? Version { get; init; }
}
