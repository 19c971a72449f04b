using System.Runtime.CompilerServices;

namespace LittleBaker.Testing;

/// <summary>The work tree's content folder, for tests that play the shipped screens. Test builds
/// may live outside the work tree (side-by-side build roots); the sources never do, so the folder
/// is found from this file's own place. LB_CONTENT overrides it.</summary>
public static class TestContent
{
    private static string? root;

    public static string Root => root ??= Find();

    private static string Find([CallerFilePath] string here = "")
    {
        var env = Environment.GetEnvironmentVariable("LB_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "screens"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content/screens above " + here);
    }
}
