using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.State;

namespace Ringway.Game.Ui;

/// <summary>
/// The rate-us prompt in the main menu. Rating, with or without the coin reward, and "never" end it for good
/// ("RatePopUp" = 0); "later" counts up and closes it until the next main-menu start. The link is this game's
/// store page under "RateURL".
/// </summary>
public sealed class RateUsManager : Behaviour
{
    public const string RateKey = "RatePopUp";
    public const int RateReward = 5000;

    public Button? btnYes, btnLater, btnNever, RewardButton;
    public AudioClip? click;

    protected override void OnCreate()
    {
        if (Prefs.GetInt(RateKey, 1) == 0) SceneObject.SetActive(false);
    }

    public void OnClickedYes()
    {
        Click();
        Engine.Links.Open(Prefs.GetString(Constant.rateURL, ""));
        SceneObject.SetActive(false);
        Prefs.SetInt(RateKey, 0);
    }

    public void OnClickedReward()
    {
        Click();
        Engine.Links.Open(Prefs.GetString(Constant.rateURL, ""));
        // The reward is for the first rating; the menu's rate button can open the prompt again afterwards.
        if (Prefs.GetInt(RateKey, 1) != 0) Coins.Add(Prefs, RateReward);
        SceneObject.SetActive(false);
        Prefs.SetInt(RateKey, 0);
    }

    public void OnClickedLater()
    {
        Prefs.SetInt(RateKey, Prefs.GetInt(RateKey, 1) + 1);
        Click();
        SceneObject.SetActive(false);
    }

    /// <summary>"Never" means never: the prompt closes and is not asked again.</summary>
    public void OnClickedNever()
    {
        Click();
        Prefs.SetInt("NUMOFLEVELPLAYED", -1);
        SceneObject.SetActive(false);
        Prefs.SetInt(RateKey, 0);
        Prefs.Flush();
    }

    void Click()
    {
        if (click != null) UiSound.Play(Engine, click);
    }
}
