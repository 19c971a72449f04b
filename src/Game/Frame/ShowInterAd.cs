namespace LittleBaker.Game.Frame;

/// <summary>Asks for an interstitial 1.5 s into its screen, as <see cref="LoadingBar"/> does, for
/// screens that have no bar of their own.</summary>
public sealed class ShowInterAd : Behaviour
{
    protected override void OnStart() => Schedule("ShowInterstitial", 1.5f);

    public void ShowInterstitial()
    {
        Engine.Ads.ShowInterstitial();
        Log("InterstitialCalled");
    }

    /// <summary>Hides the grandparent of this object, when there is one.</summary>
    public void EndAnim() => Owner.Parent?.Parent?.SetActive(false);
}
