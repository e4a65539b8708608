namespace Ringway.Game.Driving;

/// <summary>
/// A car for this run only (the `--car N` option, benchmarks, tests): driving scenes create garage car
/// <paramref name="Index"/> in place of the stored "CarSelected", which stays as the player left it.
/// </summary>
public sealed record CarChoice(int Index);
