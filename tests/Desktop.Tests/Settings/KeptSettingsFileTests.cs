/*
 * Checks that game settings are saved to disk only when the player asks, and that a bad file or
 * folder never breaks the game. Each store ties a GameSettings object to a path and sends its
 * complaints to the reports list. Turning Keeping on writes the file, later changes to the
 * settings rewrite it, and turning it off deletes it; Load reads it back and turns Keeping on when
 * the file is good. The tests play successive runs of the game by making new stores on the same
 * path.
 */
using LittleBaker.Desktop.Settings;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Tests.Settings;

public sealed class KeptSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// folder and an empty reports list, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lb-settings-");
    private readonly List<string> reports = new();

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The littlebaker folder does not exist at first: the store has to make it, and tests that
    /// plant a file themselves create it beforehand.
    /// </summary>
    private string FilePath => Path.Combine(dir.FullName, "littlebaker", "settings.json");

    private KeptSettingsFile Store(GameSettings s, string? path = null) => new(path ?? FilePath, s, reports.Add);

    private static GameSettings Changed() => new()
    {
        MusicVolume = 0.4f, EffectsVolume = 0.8f, GuideHand = false, HelpButton = false,
        Fullscreen = true, StickyFinger = true, Voice = false,
    };

    [Fact]
    public void Kept_settings_come_back_next_time_and_later_changes_are_kept_too()
    {
        var first = Changed();
        var store = Store(first);
        Assert.False(File.Exists(FilePath));
        store.Keeping = true;
        Assert.True(File.Exists(FilePath));

        var next = new GameSettings();
        var again = Store(next);
        again.Load();
        Assert.True(next.SameAs(first));
        Assert.True(again.Keeping);

        // No save is called here. The store follows its settings object, so the assignment alone
        // must reach the file that the third store reads.
        next.MusicVolume = 0.2f;
        var third = new GameSettings();
        Store(third).Load();
        Assert.Equal(0.2f, third.MusicVolume, 3);
        Assert.Empty(reports);
        // A finished save leaves no temporary file beside the real one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    [Fact]
    public void Settings_not_kept_write_nothing_and_switching_keep_off_removes_the_file()
    {
        var s = new GameSettings();
        var store = Store(s);
        s.Voice = false;
        s.MusicVolume = 0.6f;
        // Changes made while Keeping is off must not even create the folder.
        Assert.False(Directory.Exists(Path.GetDirectoryName(FilePath)));

        store.Keeping = true;
        store.Keeping = false;
        Assert.False(File.Exists(FilePath));
        s.Voice = true;
        Assert.False(File.Exists(FilePath));
        var fresh = new GameSettings();
        var later = Store(fresh);
        later.Load();
        Assert.False(later.Keeping);
        Assert.True(fresh.SameAs(new GameSettings()));
    }

    /// <summary>
    /// Most cases spoil a good file in one place, so only the check under test can refuse it. The
    /// Replace calls depend on the exact spacing and number format that Serialize writes. The 5000
    /// trailing spaces leave the JSON valid, so only the size limit can turn that file away.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "{ \"format\": \"littlebaker-settings\", \"version\": 1, \"musicVol", "damaged" },
        { "\u0000\u0001binary\u00ff", "damaged" },
        { "[1, 2, 3]", "not a settings file" },
        { "{ \"theme\": \"dark\", \"fontSize\": 12 }", "not a settings file of this game" },
        { Good().Replace("\"version\": 1", "\"version\": 2"), "another version" },
        { Good().Replace("\"musicVolume\": 0.4,", ""), "a value is missing or wrong" },
        { Good().Replace("\"musicVolume\": 0.4", "\"musicVolume\": 3"), "a value is missing or wrong" },
        { Good().Replace("\"voice\": false", "\"voice\": \"no\""), "a value is missing or wrong" },
        { Good() + new string(' ', 5000), "too big to be ours" },
    };

    private static string Good() => KeptSettingsFile.Serialize(Changed());

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_file_is_ignored_with_one_line_and_the_defaults_stand(string text, string why)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
        var s = new GameSettings();
        var store = Store(s);
        store.Load();

        // One bad value spoils the whole file: the good values beside it are not taken over
        // either.
        Assert.True(s.SameAs(new GameSettings()));
        Assert.False(store.Keeping);
        var line = Assert.Single(reports);
        Assert.Contains("ignored (" + why, line);
        Assert.Contains(FilePath, line);
        // Left as it was: the parent may want to look at it; keeping later replaces it whole.
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void The_file_we_write_reads_back_and_replaces_a_bad_one_whole()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{ broken");
        // A leftover temporary file from an earlier run must not stop a new save.
        File.WriteAllText(FilePath + ".999.tmp", "left by a crash");
        var s = Changed();
        Store(s).Keeping = true;
        Assert.NotNull(KeptSettingsFile.Parse(File.ReadAllText(FilePath), out _));
        Assert.True(KeptSettingsFile.Parse(File.ReadAllText(FilePath), out _)!.SameAs(s));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_line_leaves_keep_off_and_never_throws()
    {
        // A file where the folder should be: no user, root included, can make the folder.
        var blocker = Path.Combine(dir.FullName, "blocked");
        File.WriteAllText(blocker, "a file, not a folder");
        var path = Path.Combine(blocker, "littlebaker", "settings.json");
        var s = new GameSettings();
        var store = Store(s, path);

        store.Keeping = true;
        Assert.False(store.Keeping);
        // With Keeping off, this change must not try to write again, and loading from the
        // impossible path must stay quiet too; either would add a second report.
        s.MusicVolume = 0.2f;
        store.Load();

        Assert.Single(reports, r => r.StartsWith("settings not kept (cannot write"));
        Assert.Single(reports);
        Assert.Equal(0.2f, s.MusicVolume, 3);
        Assert.Equal("a file, not a folder", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData("/tmp/cfg", "/home/a", "/tmp/cfg/littlebaker/settings.json")]
    [InlineData(null, "/home/a", "/home/a/.config/littlebaker/settings.json")]
    [InlineData("relative/cfg", "/home/a", "/home/a/.config/littlebaker/settings.json")]
    public void On_linux_the_file_lives_in_the_xdg_config_folder(string? xdg, string home, string expected)
    {
        // On other systems the case returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        // The lookup is passed in, so the test never touches the real environment. A missing or
        // relative XDG_CONFIG_HOME falls back to .config under HOME.
        Assert.Equal(expected, KeptSettingsFile.DefaultPath(k => env.GetValueOrDefault(k)));
    }
}
