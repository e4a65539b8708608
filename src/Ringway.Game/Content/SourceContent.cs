namespace Ringway.Game.Content;

/// <summary>
/// The game's content folders in the repository, for the tools that write content (the level editor, the demo
/// recorder) when the program runs from a checkout: found above the program by Ringway.slnx.
/// </summary>
public static class SourceContent
{
    /// <summary>src/Ringway.Game/Content/<paramref name="name"/> of the checkout holding <paramref name="baseDirectory"/>, or null outside one.</summary>
    public static string? Folder(string baseDirectory, string name)
    {
        for (var dir = new DirectoryInfo(baseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ringway.slnx")))
                return Path.Combine(dir.FullName, "src", "Ringway.Game", "Content", name);
        return null;
    }
}
