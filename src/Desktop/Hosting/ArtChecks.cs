using LittleBaker.Platform.Content;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// The art's safety checks, done once by the build's bake and remembered beside the baked art
/// (<see cref="CheckedArt"/>): at start-up only a file that differs from the one checked is parsed
/// again. Parsing every SVG was about a third of the content's reading.
/// </summary>
internal static class ArtChecks
{
    public const string FileName = "checked-art.bin";

    /// <summary>Before the bake loads the content: every file that passes is kept.</summary>
    public static void Remember(string contentRoot) => ArtFiles.For(contentRoot).KeepPassed = true;

    /// <summary>After the bake: what passed goes into its folder.</summary>
    public static void Write(string contentRoot, string folder) =>
        CheckedArt.Write(Path.Combine(folder, FileName), ArtFiles.For(contentRoot));

    /// <summary>Before the content loads: the bake's memo, if this build of the checker wrote it.</summary>
    public static void Use(string contentRoot, string bakedFolder)
    {
        var files = ArtFiles.For(contentRoot);
        files.Checked ??= CheckedArt.Load(Path.Combine(bakedFolder, FileName));
    }
}
