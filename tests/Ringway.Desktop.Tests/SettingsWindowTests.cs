namespace Ringway.Desktop.Tests;

/// <summary>The settings screen, the cameras and the window's focus, in the real window.</summary>
public partial class WindowTests
{
    [WindowFact(needsXdotool: true)]
    public void Leaving_the_window_pauses_the_drive_once_and_coming_back_resumes_the_application_once()
    {
        using var game = new GameProcess("--scene 5 --frames 3600");
        game.WaitForLine("First frame drawn");
        var window = Window();
        var root = GameProcess.Run("xdotool", "search --maxdepth 0 --name \"\"").Trim();

        GameProcess.Run("xdotool", $"windowfocus {root}");
        game.WaitForLine("The game lost focus; paused");
        GameProcess.Run("xdotool", $"windowfocus {window}");
        game.WaitForLine("Window has focus again");
        Thread.Sleep(300);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
        Assert.Single(game.Output, l => l.EndsWith("Window lost focus", StringComparison.Ordinal));
        Assert.Single(game.Output, l => l.EndsWith("Window has focus again", StringComparison.Ordinal));
    }
}
