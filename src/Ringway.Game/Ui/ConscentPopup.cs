using Ringway.Engine;
using Ringway.Game.State;

namespace Ringway.Game.Ui;

/// <summary>
/// The consent gate of the splash: until the player has accepted once, the pop-up stays up, the splash timer
/// waits and the cross-promotion manager stays off. Every later start passes straight through unseen.
/// There is no decline: accepting is the only way on.
/// </summary>
public sealed class ConscentPopup : Behaviour
{
    public const string ConsentKey = "ConsentPopUp";

    public Splash? splash;
    public SceneObject? kovManager;

    protected override void OnEnabled() => InitPopup();

    // 1 is "accepted"; the ad controller turns it into 2 once it has passed it on, so any value above 0 counts.
    void InitPopup()
    {
        if (Prefs.GetInt(ConsentKey, 0) < 1) return;
        if (splash != null) splash.Enabled = true;
        kovManager?.SetActive(true);
        SceneObject.SetActive(false);
    }

    public void ConscentAccept()
    {
        Prefs.SetInt(ConsentKey, 1);
        InitPopup();
    }

    public void PrivacyPolicy() => Engine.Links.Open(Constant.m_PrivacyPolicy);
}
