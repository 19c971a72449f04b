/*
 * Checks how the game locates its content folder, using made-up install layouts in a temporary
 * folder. The search starts from the program's own folder and covers a content folder beside it, a
 * bundle's Resources folder and a folder further up the tree. An override path takes precedence,
 * and the working folder plays no part.
 */
using LittleBaker.Game;

namespace LittleBaker.Desktop.Tests.Hosting;

/// <summary>An installed game finds its own content wherever it is started from, and only its own.</summary>
[Collection("Console")] // it moves the working folder, which no other test may see
public sealed class ContentRootTests : IDisposable
{
    /// <summary>
    /// The spaces in the prefix put a space into each path tested here.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lb root ");

    public void Dispose() => dir.Delete(recursive: true);

    private string Make(string relative)
    {
        var path = Path.Combine(dir.FullName, relative);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// In the last layout the content lies three levels above the program: Debug, bin and src are
    /// climbed before repo/content is found.
    /// </summary>
    [Theory]
    [InlineData("game/bin", "game/bin/content", "game/bin/content")]                        // an unpacked archive
    [InlineData("Game.app/Contents/MacOS", "Game.app/Contents/Resources/content", "Game.app/Contents/Resources/content")]
    [InlineData("repo/src/bin/Debug", "repo/content", "repo/content")]                       // a developer's build
    public void The_program_finds_the_content_that_belongs_to_it(string program, string content, string expected)
    {
        var programDir = Make(program);
        Make(Path.Combine(content, "screens"));

        Assert.Equal(Path.Combine(dir.FullName, expected), GameSetup.FindContentRoot(programDir, overridePath: null));
    }

    [Fact]
    public void The_working_folder_is_never_used_and_the_override_always_wins()
    {
        var programDir = Make("installed");
        var stray = Make("elsewhere");
        Make("elsewhere/content/screens");
        var old = Directory.GetCurrentDirectory();
        try
        {
            // The working folder now holds a complete content folder, so a search that looked
            // there would succeed and the expected exception would not come.
            Directory.SetCurrentDirectory(stray);
            Assert.Throws<DirectoryNotFoundException>(() => GameSetup.FindContentRoot(programDir, overridePath: null));
        }
        finally
        {
            // Restored before Dispose deletes the tree, so the process is not left standing in a
            // removed folder.
            Directory.SetCurrentDirectory(old);
        }
        Assert.Equal(Path.Combine(stray, "content"), GameSetup.FindContentRoot(programDir, Path.Combine(stray, "content")));
    }
}
