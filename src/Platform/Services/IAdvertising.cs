namespace LittleBaker.Platform.Services;

public enum BannerPosition { Top, Bottom }

public enum BannerType { SmartBanner, Banner }

/// <summary>The advertising package. Every call returns at once; the game never learns whether an
/// advert was shown.</summary>
public interface IAdvertising
{
    void Initialize();
    void HideBanner();
    void ShowBanner(BannerPosition position, BannerType type);
    void ShowInterstitial();
}
