namespace LittleBaker.Platform.Services;

/// <summary>The built-in package: shows nothing, sends nothing anywhere, remembers the calls.
/// A children's game ships without tracking; a network package could sit behind the same interface.</summary>
public sealed class LocalAdvertising : IAdvertising
{
    private readonly List<string> calls = new();

    public IReadOnlyList<string> Calls => calls;

    public void Initialize() => calls.Add("init");
    public void HideBanner() => calls.Add("banner-hide");
    public void ShowBanner(BannerPosition position, BannerType type) => calls.Add($"banner-show {position} {type}");
    public void ShowInterstitial() => calls.Add("interstitial");
}
