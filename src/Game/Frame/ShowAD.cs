namespace LittleBaker.Game.Frame;

/// <summary>Asks for an interstitial on every press of its object.</summary>
public sealed class ShowAD : Behaviour
{
    protected override void OnPress()
    {
        Engine.Ads.ShowInterstitial();
        Log("InterstitialCalled");
    }
}
