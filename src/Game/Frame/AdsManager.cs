namespace LittleBaker.Game.Frame;

/// <summary>Starts the advertising package with its screen. The package shows nothing and sends
/// nothing anywhere; the calls stay so a real one could sit behind them.</summary>
public sealed class AdsManager : Behaviour
{
    protected override void OnStart() => Engine.Ads.Initialize();

    /// <summary>Nothing in the game calls it; content may, by name.</summary>
    public void ShowBanner()
    {
        Engine.Ads.HideBanner();
        Engine.Ads.ShowBanner(BannerPosition.Top, BannerType.SmartBanner);
    }
}
