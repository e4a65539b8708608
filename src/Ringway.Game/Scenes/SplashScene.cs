using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ads;
using Ringway.Game.Analytics;
using Ringway.Game.Platform;
using Ringway.Game.Promo;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;
using Ringway.Game.Ui.Navigation;

namespace Ringway.Game.Scenes;

/// <summary>
/// Scene 0: the title over the consent pop-up, the splash timer (off until consent), the analytics services'
/// object (kept for the whole run, so every later scene's reports reach started services), the cross-promotion
/// manager and the ads-manager object, both off until consent and the promotion presenter turn them on.
/// </summary>
public static class SplashScene
{
    public const string KovManagerName = PromoManager.Name;
    public const string AdsManagerName = AdsObject.Name;
    public const string ConsentName = "Consent PopUp";

    public static void Build(Scene scene)
    {
        var analytics = scene.Create("Analytics");
        analytics.Add<InitAppAnalytics>();
        analytics.Add<AnalyticsManager>();
        analytics.Add<SocialAnalytics>();
        analytics.Add<KeepAcrossScenes>();

        var kovManager = PromoManager.Build(scene);

        var splash = scene.Create("Splash").Add<Splash>();
        splash.Enabled = false;

        var canvas = UiKit.Canvas(scene, "Splash Canvas");
        canvas.Add<UiNavigator>();
        UiKit.Backdrop(canvas, Palette.SkyTop, Palette.SkyBottom);
        Title(canvas);
        var ready = UiKit.Label(canvas, "Get Ready", "GET READY", 34, Anchors.Bottom, new Vector2(0, -70), new Vector2(500, 50), pivot: Anchors.Bottom);
        UiAnimations.Loop(ready.Owner, UiAnimations.Throb);

        var popup = UiKit.Fill(canvas, ConsentName);
        popup.Add<ConscentPopup>(c => { c.splash = splash; c.kovManager = kovManager; });
        UiKit.Overlay(popup, "Consent Dim");
        var card = UiKit.Card(popup, "Consent Card", new Vector2(720, 470));
        UiAnimations.PlayOnShow(card, UiAnimations.Popup, UiAnimations.PopIn);
        UiKit.Label(card, "Consent Title", "BEFORE YOU PLAY", 46, Anchors.Top, new Vector2(0, 30), new Vector2(640, 60), pivot: Anchors.Top);
        var body = UiKit.Label(card, "Consent Text",
            "Ringway is free because it shows ads. Our ad partners may use data from this device to choose the ads you see, " +
            "and we count how levels are played to make the game better. Accept to start playing.",
            25, Anchors.Top, new Vector2(0, 110), new Vector2(620, 170), Palette.TextSoft, bold: false, pivot: Anchors.Top);
        body.Wrap = true;

        var policy = UiKit.Button(card, "Privacy Policy Button", "PRIVACY POLICY", Palette.Slate, Anchors.Bottom, new Vector2(-160, -36), new Vector2(290, 76), 26, Anchors.Bottom);
        policy.Click.Add(popup.Get<ConscentPopup>()!, nameof(ConscentPopup.PrivacyPolicy));
        var accept = UiKit.Button(card, "Accept Button", "ACCEPT", Palette.Play, Anchors.Bottom, new Vector2(160, -36), new Vector2(290, 76), pivot: Anchors.Bottom);
        accept.Click.Add(popup.Get<ConscentPopup>()!, nameof(ConscentPopup.ConscentAccept));
        // No back button: there is no way on but accepting.
        popup.Add<FocusScope>(s => { s.layer = 1; s.firstFocus = accept; });
    }

    /// <summary>The game's name in large letters with its tag line.</summary>
    internal static void Title(SceneObject canvas)
    {
        UiKit.Label(canvas, "Logo", "RINGWAY", 150, Anchors.Center, new Vector2(0, -150), new Vector2(1100, 170), Palette.Text);
        var strap = UiKit.Node(canvas, "Tag Line", Anchors.Center, new Vector2(0, -40), new Vector2(420, 54));
        UiKit.Paint(strap, Palette.Orange, 27, shadow: true);
        UiKit.Label(strap, "Tag Line Text", "STUNT RINGS", 34, Anchors.Center, Vector2.Zero, new Vector2(420, 54));
    }
}
