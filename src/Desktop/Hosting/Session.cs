using LittleBaker.Desktop.Audio;
using LittleBaker.Game;
using LittleBaker.Game.Voice;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;
using LittleBaker.Platform.Services;

namespace LittleBaker.Desktop.Hosting;

/// <summary>What every run has, window or not: the content, the engine, the script and the log.
/// Each step that can fail on bad input throws <see cref="SessionException"/> with exit code 2.</summary>
internal sealed class Session : IDisposable
{
    private Session(Options options, string contentRoot, PlayScript? script)
    {
        Options = options;
        ContentRoot = contentRoot;
        Script = script;
    }

    public Options Options { get; }
    public string ContentRoot { get; }
    public PlayScript? Script { get; }
    public Engine Engine { get; private set; } = null!;
    public PlayRunner? Runner { get; private set; }
    public EventLog? Log { get; private set; }
    private readonly ErrorTally errors = new();
    /// <summary>SIGINT and SIGTERM end the run at the next frame, as closing the window does.</summary>
    public StopSignals Signals { get; } = StopSignals.Listen();
    public int StartScreen => Options.Screen ?? Script?.StartScreen ?? GameSetup.FirstScreen;

    /// <summary>Finds the content and reads the script: quick checks before any window opens.</summary>
    public static Session Prepare(Options options)
    {
        string root;
        try
        {
            root = GameSetup.FindContentRoot();
        }
        catch (DirectoryNotFoundException ex)
        {
            throw new SessionException(ex.Message);
        }
        if (ContentProblem(root) is { } problem) throw new SessionException(problem);
        PlayScript? script = null;
        if (options.PlayFile is { } file)
        {
            try
            {
                script = PlayScript.Load(file);
            }
            catch (ScriptException ex)
            {
                throw new SessionException($"{file}: {ex.Message}");
            }
            catch (ContentFileException ex)
            {
                throw new SessionException($"{file}: the script {ex.Reason}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SessionException($"{file}: cannot read the script ({ex.Message})");
            }
        }
        if (options.ScreenshotDir is { } dir && !options.Headless)
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SessionException($"--screenshots {dir}: cannot make the folder ({ex.Message})");
            }
        }
        return new Session(options, root, script);
    }

    /// <summary>The screen files as read and checked once, for anything else that builds screens.</summary>
    public IReadOnlyList<ScreenFile> Screens { get; private set; } = [];
    /// <summary>What is wrong with a content folder before its files are read, naming the path.</summary>
    internal static string? ContentProblem(string root)
    {
        var from = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LB_CONTENT")) ? "" : " (from LB_CONTENT)";
        if (File.Exists(root)) return $"{root}: the content folder{from} is a file, not a folder";
        if (!Directory.Exists(root)) return $"{root}: there is no content folder{from} here";
        var screens = Path.Combine(root, "screens");
        if (File.Exists(screens)) return $"{screens}: the screens folder is a file, not a folder";
        if (!Directory.Exists(screens)) return $"{screens}: the content folder{from} has no screens folder";
        try
        {
            if (!Directory.EnumerateFiles(screens, "*.json").Any())
                return $"{screens}: the screens folder holds no screen files (NN-name.json)";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{screens}: the screens folder cannot be read ({ex.Message})";
        }
        return null;
    }

    private readonly TaskCompletionSource<ScreenFile> startFile = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The first screen's file, as soon as <see cref="CreateEngine"/> has read it, before
    /// the rest; cancelled when it is not read.</summary>
    public Task<ScreenFile> StartFile => startFile.Task;

    /// <summary>Reads and checks every screen file; safe to run on a worker thread.</summary>
    public Engine CreateEngine(IAudio audio, ILinkOpener links)
    {
        try
        {
            var art = Path.Combine(ContentRoot, "art");
            ArtChecks.Use(ContentRoot, Drawing.BakedArt.DefaultFolder);
            // The baker's lines need nothing of the screens: read beside them (their problems, if
            // the screens have none, come out as before).
            var voice = Task.Run(() => VoiceLines.Load(ContentRoot));
            StartupTrace.Mark("content: reading");
            Screens = GameSetup.LoadScreens(ContentRoot, name => File.Exists(Path.Combine(art, name + ".svg")), SoundBank.Exists,
                file => { if (file.Index == StartScreen) startFile.TrySetResult(file); });
            StartupTrace.Mark("content: read");
            var engine = GameSetup.CreateEngine(ContentRoot, Screens, audio, links, seed: 1);
            StartupTrace.Mark("content: engine made");
            voiceLines = voice.GetAwaiter().GetResult();
            StartupTrace.Mark("content: voice lines read");
            if (!engine.Screens.Contains(StartScreen))
                throw new SessionException($"there is no screen {StartScreen} (screens are {GameSetup.FirstScreen} to {GameSetup.LastScreen})");
            return engine;
        }
        catch (ContentException ex)
        {
            throw new SessionException(ex.Message);
        }
        finally
        {
            startFile.TrySetCanceled();
        }
    }

    private VoiceLines? voiceLines;

    /// <summary>Attaches the log, the baker's voice and the script, then loads the first screen.</summary>
    public void Begin(Engine engine, IVoicePlayer? voice = null)
    {
        Engine = engine;
        ObserverGroup.Attach(engine, new ConsoleReport());
        if (Options.LogFile is { } path)
        {
            try
            {
                Log = EventLog.ToFile(engine, path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SessionException($"--log {path}: cannot write the event log ({ex.Message})");
            }
            Log.Failed = reason => ConsoleReport.Line($"--log {path}: cannot write the event log ({reason}); logging stops, the game plays on");
            ObserverGroup.Attach(engine, Log);
        }
        if (voiceLines != null) BakerVoice.Attach(engine, voiceLines, voice, GameSettings.For(engine));
        if (Script != null) Runner = new PlayRunner(engine, Script);
        ObserverGroup.Attach(engine, errors);
        LittleBaker.Game.Decoration.DefaultCake.PlaceFor(engine, StartScreen);
        try
        {
            StartupTrace.Mark("begin: starting the first screen");
            engine.Start(StartScreen);
            StartupTrace.Mark("begin: first screen started");
        }
        catch (ContentException ex)
        {
            throw new SessionException(ex.Message);
        }
    }

    /// <summary>The engine's grown-ups' settings, with what the command line asks for.</summary>
    public GameSettings Settings(Engine engine)
    {
        var settings = GameSettings.For(engine);
        if (Options.Fullscreen) settings.Fullscreen = true;
        return settings;
    }

    /// <summary>Whether --seconds has run out.</summary>
    public bool OutOfTime => Options.Seconds is { } s && Engine.Time >= s - 1e-9;

    /// <summary>The exit code of a run that has ended, with its stderr line when a script failed.</summary>
    public int Finish()
    {
        Log?.Flush();
        if (Signals.Requested)
        {
            ConsoleReport.Line("stopped by a signal; the log is complete up to here");
            return Signals.ExitCode(ExitCode.Done);
        }
        if (Runner?.Failure is { } failure)
        {
            Console.Error.WriteLine($"{Options.PlayFile}: {failure}");
            return ExitCode.ScriptFailed;
        }
        // A script passes only over a game that did not fail under it.
        if (Runner != null && errors.Count > 0)
        {
            var more = errors.Count > 1 ? $" ({errors.Count} in all)" : "";
            Console.Error.WriteLine($"{Options.PlayFile}: a handler failed during the script{more}: {errors.First}");
            return ExitCode.ScriptFailed;
        }
        return ExitCode.Done;
    }

    public void Dispose()
    {
        Log?.Dispose();
        Signals.Dispose();
    }
}

internal sealed class SessionException(string message) : Exception(message);

/// <summary>Counts the handler errors of a run and keeps the first.</summary>
internal sealed class ErrorTally : IEngineObserver
{
    public int Count { get; private set; }
    public string? First { get; private set; }

    public bool HearsLog => false;

    public void Error(string text)
    {
        Count++;
        First ??= text;
    }

}
