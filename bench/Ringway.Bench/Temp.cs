/*
 * Makes the window benchmark yield null and the bare-window run 0.
 */
namespace Ringway.Bench;
static class WindowBench { public static string? Run(Report r) => null; }
static class BareWindow { public const string Option = "--bare-window"; public static int Run(string[] a) => 0; }
