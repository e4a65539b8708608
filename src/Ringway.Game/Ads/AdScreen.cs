using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Services.Ads;

namespace Ringway.Game.Ads;

/// <summary>
/// Draws the full-screen ad the service has on screen, above every other canvas: an interstitial as a card the
/// player closes (tapping the card follows the ad out of the game), a rewarded video as a countdown to its reward
/// that the player may skip and give the reward up. It rides on the ads-manager object and survives scene loads with it.
/// </summary>
public sealed class AdScreen : Behaviour
{
    public const string ScreenName = "Ad Screen";
    public const string CardName = "Ad Card";
    public const string CloseName = "Ad Close";

    IAdMediation? _service;
    SceneObject _screen = null!;
    Text _title = null!;
    Text _detail = null!;
    Text _closeLabel = null!;

    protected override void OnCreate()
    {
        _service = Engine.Services.Get<IAdMediation>();
        var scene = SceneObject.Scene!;
        _screen = scene.Create(ScreenName, Transform);
        _screen.SetActive(false);
        _screen.Add<Canvas>(c => c.SortOrder = 10_000);

        var backdrop = scene.Create("Ad Backdrop", _screen.Transform);
        backdrop.Add<RectTransform>().Stretch();
        backdrop.Add<Image>(i => i.Color = new Color(0.03f, 0.04f, 0.08f, 0.94f)); // blocks touches to the game below

        var card = scene.Create(CardName, _screen.Transform);
        card.Add<RectTransform>().Place(Anchors.Center, Vector2.Zero, new Vector2(760, 430));
        card.Add<Image>(i => { i.Color = new Color(0.96f, 0.95f, 0.9f); i.CornerRadius = 24; i.Shadow = true; });
        card.Add<Button>().OnClick(() => _service?.Showing?.Click());

        _title = Label(scene, card, "Ad Title", new Vector2(0, -120), 46, bold: true);
        _detail = Label(scene, card, "Ad Detail", new Vector2(0, -10), 30, bold: false);

        var close = scene.Create(CloseName, card.Transform);
        close.Add<RectTransform>().Place(Anchors.Center, new Vector2(0, 130), new Vector2(260, 76));
        close.Add<Image>(i => { i.Color = new Color(0.16f, 0.45f, 0.95f); i.CornerRadius = 38; });
        close.Add<Button>().OnClick(() => _service?.Showing?.Close());
        _closeLabel = Label(scene, close, "Ad Close Label", Vector2.Zero, 32, bold: true);
        _closeLabel.Color = Color.White;
    }

    static Text Label(Scene scene, SceneObject parent, string name, Vector2 position, float size, bool bold)
    {
        var obj = scene.Create(name, parent.Transform);
        obj.Add<RectTransform>().Place(Anchors.Center, position, new Vector2(700, size * 1.6f));
        return obj.Add<Text>(t => { t.Size = size; t.Bold = bold; t.Color = new Color(0.1f, 0.1f, 0.14f); });
    }

    // Late in the frame, so an ad shown by this frame's hooks is up in the same frame; this runs while the game is paused.
    protected override void OnLateFrame()
    {
        var showing = _service?.Showing;
        if (_screen.ActiveSelf != (showing != null)) _screen.SetActive(showing != null);
        if (showing == null) return;
        if (showing.Kind == FullScreenAdKind.Interstitial)
        {
            _title.Value = "Advertisement";
            _detail.Value = "Tap the card to visit the advertiser";
            _closeLabel.Value = "Close";
        }
        else
        {
            _title.Value = "Rewarded video";
            _detail.Value = $"Your reward in {MathF.Ceiling(showing.SecondsLeft):0} s";
            _closeLabel.Value = "Skip";
        }
    }
}
