namespace LittleBaker.Platform.Services;

/// <summary>The built-in package: shows nothing, sends nothing anywhere, remembers the calls.
/// A children's game ships without tracking; a network package could sit behind the same interface.</summary>
public sealed class LocalAdvertising : IAdvertising
{
    /// <summary>How many of the newest calls are remembered: a long session asks on every screen.</summary>
    public const int Kept = 256;

    private readonly List<string> calls = new(Kept);
    private readonly Dictionary<(BannerPosition, BannerType), string> bannerCalls = new();

    public IReadOnlyList<string> Calls => calls;

    public void Initialize() => Remember("init");
    public void HideBanner() => Remember("banner-hide");

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        if (!bannerCalls.TryGetValue((position, type), out var call))
            bannerCalls[(position, type)] = call = $"banner-show {position} {type}";
        Remember(call);
    }

    public void ShowInterstitial() => Remember("interstitial");

    private void Remember(string call)
    {
        if (calls.Count == Kept) calls.RemoveAt(0);
        calls.Add(call);
    }
}
