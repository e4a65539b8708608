namespace Ringway.Services.Ads;

/// <summary>
/// The full-screen ad on screen, for a presentation layer to draw and for the player (or a test) to act on:
/// an interstitial card stays until closed; a rewarded video counts down in real time and pays only when it
/// reaches the end, then closes by itself. While it is up the game underneath is paused.
/// </summary>
public sealed class ShowingAd
{
    readonly double _endsAt;

    internal ShowingAd(LocalFullScreenAd ad, double endsAt)
    {
        Ad = ad;
        _endsAt = endsAt;
    }

    internal LocalFullScreenAd Ad { get; }

    public FullScreenAdKind Kind => Ad.Kind;
    public string AdUnitId => Ad.AdUnitId;

    /// <summary>Seconds of the rewarded video still to watch; 0 for an interstitial.</summary>
    public float SecondsLeft => Kind == FullScreenAdKind.RewardedVideo ? (float)Math.Max(0, _endsAt - Ad.Service.Now) : 0f;

    public bool IsOnScreen => ReferenceEquals(Ad.Service.Showing, this);

    /// <summary>The player's close button; a rewarded video closed before its end pays nothing.</summary>
    public void Close()
    {
        if (IsOnScreen) Ad.TakeOff(watchedToTheEnd: false);
    }

    /// <summary>The player taps the interstitial and follows it out of the game; the card stays up.</summary>
    public void Click()
    {
        if (IsOnScreen && Ad is LocalInterstitialAd interstitial) interstitial.Click();
    }

    public override string ToString() => $"{Ad} on screen";
}
