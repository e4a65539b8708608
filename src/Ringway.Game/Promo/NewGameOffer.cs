using Ringway.Engine;
using Ringway.Game.Ads;

namespace Ringway.Game.Promo;

/// <summary>
/// Shows the main menu's new-game button only while the promotion has a new game to offer: before the promotion
/// files have come, or when they name no game, there is nothing to press.
/// </summary>
public sealed class NewGameOffer : Behaviour
{
    const float CheckInterval = 0.5f;

    public SceneObject? button;

    protected override void OnEnabled()
    {
        Check();
        ScheduleRepeating(nameof(Check), CheckInterval, CheckInterval);
    }

    protected override void OnDisabled() => CancelScheduled(nameof(Check));

    void Check()
    {
        var presenter = AdsManager.instance.IsAlive() ? AdsManager.instance.kOV_Ads : null;
        button?.SetActive(presenter.IsAlive() && presenter.NewGameLink().Length > 0);
    }
}
