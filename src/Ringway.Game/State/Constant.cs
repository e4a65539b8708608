namespace Ringway.Game.State;

/// <summary>Preference key names and the game's outside links. Code may use the literal or the constant; the stored key is the same text.</summary>
public static class Constant
{
    public const string levelCompleted = "LevelCompleted";
    public const string levelSelected = "LevelSelected";
    public const string playerSelected = "PlayerSelected";
    public const string playerCash = "PlayerCash";
    public const string playerUnlocked = "PlayerUnlocked";
    public const string rateGame = "RateGame";
    public const string enableCount = "EnableCount";
    public const string tutorial = "Tutorial";
    public const string rateURL = "RateURL";
    public const string Quality = "Quality";
    public const string Shadow = "Shadow";
    public const string SoundVolume = "Sound";
    public const string Vibration = "Vibration";
    public const string AndriodAppId = "AndriodAppId";
    public const string IosAppId = "IosAppId";
    public const string AndriodBanner = "AndriodBanner";
    public const string IosBanner = "IosBanner";
    public const string AndriodInterstitial = "AndriodInterstitial";
    public const string IosInterstitial = "IosInterstitial";
    public const string AndroidRewarded = "AndroidRewarded";
    public const string IosRewarded = "IosRewarded";
    public const string Andriod_UAds = "Andriod_UAds";
    public const string Ios_UAds = "Ios_UAds";

    // The outside links are configuration, set once before the class is first used.
    public static readonly string m_MoreGames = "https://play.example.com/store/apps/developer?id=Ringway%20Studio&hl=en";
    public static readonly string m_RateUS = "";
    public static readonly string m_PrivacyPolicy = "https://blog.ringway.example.com/2018/11/privacy-policy.html";
    public static readonly string m_SocialLike = "https://social.example.com/ringwaygame";
}
