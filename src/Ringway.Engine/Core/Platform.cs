namespace Ringway.Engine;

/// <summary>The platform the game believes it runs on; every platform branch of the game can be run on the desktop.</summary>
public enum RuntimePlatform { Desktop, Android, IPhone, Editor }

public static class RuntimePlatforms
{
    public static bool TryParse(string text, out RuntimePlatform platform)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "desktop": platform = RuntimePlatform.Desktop; return true;
            case "android": platform = RuntimePlatform.Android; return true;
            case "ios": platform = RuntimePlatform.IPhone; return true;
            case "editor": platform = RuntimePlatform.Editor; return true;
            default: platform = RuntimePlatform.Desktop; return false;
        }
    }
}
