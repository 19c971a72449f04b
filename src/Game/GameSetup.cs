using LittleBaker.Platform.Content;

namespace LittleBaker.Game;

/// <summary>Builds the game's engine: every screen file checked up front and registered by index.</summary>
public static class GameSetup
{
    public const int FirstScreen = 0;
    public const int LastScreen = 10;

    /// <summary>The folder holding screens/, art/ and the rest: LB_CONTENT when set, else a content
    /// folder beside the program (or in a macOS bundle's Resources), else the nearest one above the
    /// program, which is where a developer's build finds the work tree's. Never the working folder:
    /// an installed game must not pick up whatever folder it was started from.</summary>
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory, Environment.GetEnvironmentVariable("LB_CONTENT"));

    public static string FindContentRoot(string programDirectory, string? overridePath)
    {
        if (!string.IsNullOrEmpty(overridePath)) return Path.GetFullPath(overridePath);
        var bundled = Path.GetFullPath(Path.Combine(programDirectory, "..", "Resources", "content"));
        if (IsContent(bundled)) return bundled;
        for (var dir = new DirectoryInfo(programDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContent(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder (content/screens) was found beside the program ({programDirectory}) or above it; set LB_CONTENT.");
    }

    private static bool IsContent(string candidate) => Directory.Exists(Path.Combine(candidate, "screens"));

    public static ContentCatalog Catalog(Func<string, bool>? artExists = null, Func<string, bool>? clipExists = null,
        Func<string, string?>? artProblem = null) =>
        new([typeof(GameSetup).Assembly, typeof(Behaviour).Assembly]) { ArtExists = artExists, ClipExists = clipExists, ArtProblem = artProblem };

    /// <summary>Reads every screen file; throws <see cref="ContentException"/> listing every problem.
    /// Every art file named is looked at (<see cref="ArtFiles"/>) whatever <paramref name="artExists"/> says.
    /// <paramref name="read"/> hears each file as soon as it is read (<see cref="ScreenLoader.LoadAll"/>).</summary>
    public static IReadOnlyList<ScreenFile> LoadScreens(string contentRoot, Func<string, bool>? artExists = null, Func<string, bool>? clipExists = null,
        Action<ScreenFile>? read = null)
    {
        var loader = new ScreenLoader(Catalog(artExists, clipExists, ArtFiles.For(contentRoot).Problem));
        return loader.LoadAll(Path.Combine(contentRoot, "screens"), Enumerable.Range(FirstScreen, LastScreen - FirstScreen + 1), read);
    }

    public static Engine CreateEngine(string contentRoot, IAudio? audio = null, ILinkOpener? links = null, int seed = 1,
        Func<string, bool>? artExists = null, Func<string, bool>? clipExists = null)
    {
        return CreateEngine(contentRoot, LoadScreens(contentRoot, artExists, clipExists), audio, links, seed);
    }

    /// <summary>An engine over screen files already read, so a second engine (the window's art
    /// survey) costs no second reading of the content. With <paramref name="cake"/> its screens are
    /// built in that cake's look whatever the child chose.</summary>
    public static Engine CreateEngine(string contentRoot, IReadOnlyList<ScreenFile> screens, IAudio? audio = null, ILinkOpener? links = null, int seed = 1, int? cake = null)
    {
        var outside = GrownUps.LinkSettings.Load(contentRoot);
        var engine = new Engine(audio, null, links, seed);
        GrownUps.LinkSettings.Attach(engine, outside);
        foreach (var s in screens)
        {
            var file = s;
            // Each screen is built in the look of the chosen cake.
            engine.Screens.Register(file.Index, e => file.Build(e, cake ?? Frame.GameManager.Instance.cake));
        }
        IPointerGuide.Attach(engine, new Guide.PointerPull(engine));
        return engine;
    }
}
