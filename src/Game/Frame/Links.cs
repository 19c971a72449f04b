namespace LittleBaker.Game.Frame;

/// <summary>The two outside addresses the game opens.</summary>
public static class Links
{
    public const string PackageId = "com.littlebaker.game";
    public const string StorePage = "https://play.google.com/store/apps/details?id=" + PackageId;
    public const string PrivacyPage = "https://littlebaker.example/privacy";
}
