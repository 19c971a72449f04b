namespace LittleBaker.Game.Frame;

/// <summary>A loading bar that asks for an interstitial 1.5 s into its screen and hides its group
/// when its animation ends. Leaving the screen sooner drops the request with the screen.</summary>
public sealed class LoadingBar : Behaviour
{
    protected override void OnStart() => Schedule("ShowInterstitial", 1.5f);

    /// <summary>Asks and moves on: the game never learns whether an advert was shown.</summary>
    public void ShowInterstitial()
    {
        Engine.Ads.ShowInterstitial();
        Log("InterstitialCalled");
    }

    /// <summary>Called by the bar's animator at its end: hides the bar's grandparent, the whole group.</summary>
    public void EndAnim() => Owner.Parent?.Parent?.SetActive(false);
}
