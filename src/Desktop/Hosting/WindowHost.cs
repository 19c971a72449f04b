using System.Globalization;
using System.Numerics;
using LittleBaker.Desktop.Drawing;
using LittleBaker.Desktop.Guide;
using LittleBaker.Desktop.Input;
using LittleBaker.Desktop.Links;
using LittleBaker.Desktop.Photo;
using LittleBaker.Desktop.Settings;
using LittleBaker.Desktop.Sound;
using LittleBaker.Game;
using LittleBaker.Game.Guide;
using LittleBaker.Game.GrownUps;
using LittleBaker.Platform.Content;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;
using Raylib_cs;

namespace LittleBaker.Desktop.Hosting;

/// <summary>
/// The game in a native window. Start-up is kept short: the screen files are read and the icon is
/// rasterized and the font's glyphs rendered on workers while the window opens, sounds render on
/// workers, art rasterizes lazily on workers; the main thread only opens the window, uploads and
/// draws. Text appears once its font has arrived, a few frames in.
/// </summary>
internal static class WindowHost
{
    private const float MaxFrame = 0.1f;

    /// <summary>First thing in a window run, on the main thread: the native environment is written
    /// before any thread of ours runs (a write moves it under any thread reading it at the time),
    /// then the display is asked for on a thread of its own while the session is prepared. Null
    /// when a window can be opened, else why not; its connection is held until the window is open.</summary>
    public static Task<string?> AskForDisplay()
    {
        ComposeTable.Skip();
        DesktopAudio.RoomierSoundServer();
        var asked = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                asked.SetResult(DisplayCheck.Problem());
            }
            catch (Exception ex)
            {
                asked.SetException(ex);
            }
        }) { IsBackground = true, Name = "display check" }.Start();
        return asked.Task;
    }

    /// <summary>A run that ends before its window: the display's connection goes.</summary>
    public static void Forget(Task<string?> display)
    {
        try
        {
            display.Wait();
        }
        catch (AggregateException)
        {
            return;
        }
        DisplayCheck.Release();
    }

    public static int Run(Session session, Task<string?> display)
    {
        var options = session.Options;
        NativeHeap.FewArenas();
        NativeHeap.MapLargeBlocks();
        NativeHeap.KeepWorkingHeap();
        Memory.MemoryTrace.Start();
        NativeChatter.Apply(options.Verbose);
        // Everything else the first frame needs is set going on a thread of its own (which also
        // pays for starting the thread pool): the main thread goes straight to opening the window,
        // the longest single step.
        var starting = StartOnThread(session);
        if (display.GetAwaiter().GetResult() is { } why)
        {
            ConsoleReport.Line($"cannot open a window ({why}); --headless runs without one");
            starting.GetAwaiter().GetResult().Audio.Dispose();
            return ExitCode.BadInput;
        }
        StartupTrace.Mark("window host");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        StartupTrace.Mark("window opening");
        Raylib.InitWindow((int)Camera.DesignSize.X, (int)Camera.DesignSize.Y, "LittleBaker");
        DisplayCheck.Release();
        StartupTrace.Mark("window open");
        var (audio, engineTask, audioOpen, fontTask, artTask, iconTask, drawersTask) = starting.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            ConsoleReport.Line("cannot open a window (is there a display?); --headless runs without one");
            audioOpen.Wait();
            audio.Dispose();
            return ExitCode.BadInput;
        }
        var art = artTask.GetAwaiter().GetResult().Cache;
        try
        {
            return Loop(session, audio, audioOpen, engineTask, art, iconTask, fontTask, drawersTask);
        }
        finally
        {
            art.Dispose();
            // The window goes first: the audio teardown takes its time, and the child has already quit.
            Raylib.CloseWindow();
            audio.Dispose();
        }
    }

    private sealed record Starting(DesktopAudio Audio, Task<Engine> Engine, Task<string?> AudioOpen, Task<GameFont.Prepared> Font,
        Task<(SvgRasterizer Rasterizer, BakedArt? Baked, ArtCache Cache)> Art, Task<byte[]?> Icon, Task<Drawers> Drawers);

    /// <summary>What draws and reads the window, made on a worker: none of it touches the window
    /// until the loop runs, and making it (its types' first use) took the main thread 3 ms.</summary>
    private sealed record Drawers(Underlay Underlay, SceneDrawer Scene, ScreenTransition Transition, DeviceInput Devices, ControllerInput Controls)
    {
        public static Drawers Make(ArtCache art)
        {
            var underlay = new Underlay();
            return new Drawers(underlay, new SceneDrawer(art) { Celebration = new Celebration(art), Underlay = underlay },
                new ScreenTransition(), new DeviceInput(), new ControllerInput());
        }
    }

    private static Task<Starting> StartOnThread(Session session)
    {
        var started = new TaskCompletionSource<Starting>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                started.SetResult(Start(session));
            }
            catch (Exception ex)
            {
                started.SetException(ex);
            }
        }) { IsBackground = true, Name = "start-up" }.Start();
        return started.Task;
    }

    // On a worker while the main thread opens the window: the content first (what the first frame
    // waits for longest), the sound device, the font, the art's reader and the title's pictures.
    private static Starting Start(Session session)
    {
        var options = session.Options;
        // The sounds render after the first frame: before it, their processor time and memory held up
        // the window's opening and the reading of the content (docs/performance.md).
        var audio = new DesktopAudio(renderNow: false);
        ILinkOpener links = options.PlayFile != null
            ? new RecordingLinkOpener()
            : new SystemLinkOpener(report: ConsoleReport.Line);
        // First, on a thread of its own: the content is what the first frame waits for longest.
        var engineTask = Task.Factory.StartNew(() => session.CreateEngine(audio, links), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        StartupTrace.Mark("content started");
        // The sound device opens while the window does; neither waits for the other.
        var audioOpen = Task.Run(() => { NativeChatter.QuietAlsa(options.Verbose); var r = audio.Open(options.Mute); StartupTrace.Mark("audio device open"); return r; });
        var fontTask = Task.Run(() => { var f = GameFont.Prepare(FontPath(session.ContentRoot), BakedFont.DefaultPath, topRowsOnly: true); StartupTrace.Mark("font prepared"); return f; });
        // The art's reader and cache are made while the window opens too, and once the content is
        // read (once, for every engine) the first screen's pictures are asked for.
        var artTask = Task.Run(() =>
        {
            var rasterizer = new SvgRasterizer(Path.Combine(session.ContentRoot, "art"));
            // Art baked by the build is read instead of rasterized; without it, every picture comes from its SVG.
            var baked = BakedArt.Open(BakedArt.DefaultFolder);
            return (Rasterizer: rasterizer, Baked: baked, Cache: new ArtCache(rasterizer, baked));
        });
        var iconTask = artTask.ContinueWith(t => IconPixels(t.Result.Rasterizer, t.Result.Baked), TaskScheduler.Default);
        var drawers = artTask.ContinueWith(t => Drawers.Make(t.Result.Cache), TaskScheduler.Default);
        // The first screen's own file is enough for that: its pictures are made while the rest is read.
        Task.WhenAll(session.StartFile, artTask).ContinueWith(_ =>
        {
            if (session.StartFile.IsCompletedSuccessfully && artTask.IsCompletedSuccessfully)
                PrefetchFirstScreen(session, session.StartFile.Result, artTask.Result.Cache, options.Fullscreen);
        }, TaskScheduler.Default);

        ButtonEvents.Prepare();
        return new Starting(audio, engineTask, audioOpen, fontTask, artTask, iconTask, drawers);
    }

    public static string FontPath(string contentRoot) => Path.Combine(contentRoot, "fonts", "Comfortaa-Bold.ttf");

    private static int Loop(Session session, DesktopAudio audio, Task<string?> audioOpen, Task<Engine> engineTask, ArtCache art, Task<byte[]?> iconTask, Task<GameFont.Prepared> fontTask,
        Task<Drawers> drawers)
    {
        var options = session.Options;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(60);
        Rlgl.DisableBackfaceCulling();

        var why = audioOpen.GetAwaiter().GetResult();
        StartupTrace.Mark("audio waited for");
        if (why != null) ConsoleReport.Line(why);

        GameFont? font = null;
        var made = drawers.GetAwaiter().GetResult();
        using var underlay = made.Underlay;
        using var drawer = made.Scene;
        using var transition = made.Transition;
        var devices = made.Devices;
        var controls = made.Controls;
        // Quick taps between two frames; without it the frame states serve.
        if (ButtonEvents.TryHook() is { } noEvents && options.Verbose)
            ConsoleReport.Line("quick taps are read from frame states only: " + noEvents);
        StartupTrace.Mark("button events hooked");

        Engine engine;
        try
        {
            engine = engineTask.GetAwaiter().GetResult();
        }
        catch (AggregateException ex) when (ex.InnerException is SessionException inner)
        {
            throw inner;
        }
        StartupTrace.Mark("engine waited for");
        var voice = audio.Voice(session.ContentRoot);
        session.Begin(engine, voice);
        StartupTrace.Mark("session begun");
        var warmer = new ArtWarmer(session.ContentRoot, session.Screens);
        var times = options.FrameTimes ? new FrameTimes() : null;
        if (session.Runner == null) KeptSettings.Open(engine, GameSettings.For(engine), KeptSettingsFile.DefaultPath());
        var settings = new WindowSettings(session.Settings(engine), audio);
        // The child's help (not while a script plays) and the finale's camera.
        var guide = session.Runner == null ? GuideHelp.Attach(engine) : null;
        var hand = new HandOverlay(art);
        var pointerHand = new PointerHand(art);
        var photos = new DesktopPhotoSaver(new PhotoWriter(PicturesFolder.Find()));
        IPhotoSaver.Attach(engine, photos);

        StartupTrace.Mark("loop ready");
        var shots = new Shots(options.ScreenshotDir);
        if (session.Runner != null) session.Runner.Shot = shots.Ask;
        int seenLoads = -1;
        double loadedAt = 0;
        bool screenShotDue = false;
        bool iconSet = false;
        // The first frame uploads only what it shows: the font once a frame draws text or the first
        // whole frame is out, the pictures of dialogs not yet open the frame after (a frame that draws
        // one sooner has it uploaded then).
        int wholeFrames = 0;
        art.HoldingBack = true;

        while (!Raylib.WindowShouldClose())
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                settings.ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.M)) audio.Muted = !audio.Muted;

            float real = Math.Min(Raylib.GetFrameTime(), MaxFrame);
            if (real <= 0) real = Engine.FixedStep;
            float dt = options.FixedStep ? Engine.FixedStep : real;
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Camera.DesignSize);

            bool step = true;
            if (guide is not { Acting: true } && session.Runner == null)
                controls.Read(devices, engine, box, real, guide, settings);
            else
                devices.Ignore();
            if (session.Runner is { } runner)
                step = runner.PrepareFrame(dt);
            if (guide != null)
            {
                // While the help acts, the pointer is its own.
                if (Raylib.IsKeyPressed(KeyboardKey.Space)) guide.Ask();
                guide.BeforeFrame(real);
            }
            if (StartupTrace.On && engine.FrameCount < 3) StartupTrace.Mark("frame " + engine.FrameCount + ": stepping");
            times?.Begin();
            if (step) engine.Step(dt, options.FixedStep ? Engine.FixedStep : real);
            times?.Stepped();

            audio.Update(engine.CurrentScreen);
            if (engine.ScreenLoads != seenLoads)
            {
                if (seenLoads >= 0) Memory.HeapTidy.ScreenChanged();
                seenLoads = engine.ScreenLoads;
                loadedAt = engine.Time;
                screenShotDue = options.ScreenshotDir != null;
            }
            if (screenShotDue && engine.Time - loadedAt >= 1.0 - 1e-6)
            {
                screenShotDue = false;
                shots.Ask("screen-" + engine.CurrentScreen.ToString("00", CultureInfo.InvariantCulture));
            }

            int uploaded = art.Rasterized;
            art.Moment(engine.CurrentScreen, engine.Time - loadedAt, engine.FrameCount);
            art.Pump();
            if (StartupTrace.On && engine.FrameCount < 4) StartupTrace.Mark("frame " + engine.FrameCount + ": pumped, " + (art.Rasterized - uploaded) + " uploads");
            times?.End(engine.CurrentScreen, engine.Time - loadedAt, art.Rasterized - uploaded, engine.FrameCount);
            // After the title's own pictures have arrived, the later screens' art is made in the background.
            if (engine.FrameCount > 30)
                warmer.Feed(art, box.Scale, engine.CurrentScreen);
            if (photos.HasWaiting) photos.Pump(leaveOut => PhotoCamera.Capture(drawer, engine, box, leaveOut));
            // The font as soon as a frame draws text, before it, so that frame can be whole.
            if (font == null && fontTask.IsCompleted && (wholeFrames > 0 || DrawsText(engine)))
            {
                font = GameFont.Upload(fontTask.Result, ConsoleReport.Line);
                drawer.Font = font;
                StartupTrace.Mark("font uploaded");
            }
            bool textWaits = font == null && DrawsText(engine);
            long misses = art.Misses;
            if (StartupTrace.On && engine.FrameCount < 4) StartupTrace.Mark("frame " + engine.FrameCount + ": drawing");
            Raylib.BeginDrawing();
            transition.Begin(engine);
            drawer.Draw(engine, box);
            if (StartupTrace.On && engine.FrameCount < 4) StartupTrace.Mark("frame " + engine.FrameCount + ": scene drawn");
            hand.Draw(guide?.Hand.Pose, engine, box);
            transition.End(engine, box, art.Misses == misses && !textWaits, warmer.Whole(art));
            pointerHand.Draw(engine, box, session.Runner?.Controls.InCharge ?? controls.Controls.InCharge && guide is not { Acting: true },
                mouseIsPointer: session.Runner == null && guide is not { Acting: true }, GrownUps.IsOpen(engine));
            bool whole = art.Misses == misses && !textWaits;
            // --first-frame with --screenshots: the first complete frame as it was shown.
            if (options.FirstFrame && whole) shots.Ask("first-frame");
            shots.TakeAll();
            if (StartupTrace.On && engine.FrameCount < 4) StartupTrace.Mark("frame " + engine.FrameCount + ": drawn, presenting");
            Raylib.EndDrawing();
            if (StartupTrace.On && engine.FrameCount < 4) StartupTrace.Mark("frame " + engine.FrameCount + ": shown" + (whole ? ", complete" : ""));
            if (StartupTrace.On && whole) StartupTrace.Write();
            audio.StartRendering();
            voice.StartDecoding();
            if (options.FirstFrame && StartupReport.Frame(whole)) break;
            if (whole || wholeFrames > 0) wholeFrames++;
            art.HoldingBack = wholeFrames < 2 && engine.FrameCount < HoldBackFrames;

            if (!iconSet && iconTask.IsCompleted)
            {
                iconSet = true;
                SetIcon(iconTask.Result);
            }

            if (art.Failure is { } bad)
            {
                Console.Error.WriteLine(bad.Message);
                session.Finish();
                return ExitCode.BadInput;
            }
            if (!step || engine.QuitRequested || session.OutOfTime || session.Signals.Requested) break;
        }
        font?.Dispose();
        photos.Finish();
        if (times != null) Console.Out.Write(times.Report());
        return session.Finish();
    }

    // However the first frames go, the held pictures are not held longer than this.
    private const int HoldBackFrames = 30;

    /// <summary>Whether the frame draws any text (the drawer draws every active object's).</summary>
    internal static bool DrawsText(Engine engine)
    {
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false, ActiveInHierarchy: true, Text.Value.Length: > 0 }) return true;
        return false;
    }

    /// <summary>--first-frame: lines on stdout for a start-up measurement, which times them as they arrive.</summary>
    private static class StartupReport
    {
        private static bool firstSeen;

        /// <summary>True once the frame just shown was complete: the run can end.</summary>
        public static bool Frame(bool complete)
        {
            if (!firstSeen)
            {
                firstSeen = true;
                Console.Out.WriteLine("first frame");
            }
            if (!complete) return false;
            Console.Out.WriteLine("complete frame");
            return true;
        }
    }

    /// <summary>The first screen's pictures are rasterized while the window opens, at the sizes its
    /// first frame will ask for in a window of the design size; built once in an engine of its own.</summary>
    private static void PrefetchFirstScreen(Session session, ScreenFile first, ArtCache art, bool fullscreen)
    {
        try
        {
            var engine = GameSetup.CreateEngine(session.ContentRoot, [first], new HeadlessAudio(), new RecordingLinkOpener());
            engine.Start(session.StartScreen);
            engine.Step();
            StartupTrace.Mark("prefetch: screen built");
            // Fullscreen, the sizes are not known yet (the bake serves any window up to a size
            // step larger than the design); the code is compiled all the same.
            if (fullscreen && art.Baked == null) return;
            ArtWarmer.PrefetchFirstFrame(engine, art);
        }
        catch (Exception)
        {
            // A head start only: the first frames ask for the same pictures anyway.
        }
    }

    internal const int IconSize = 128;

    private static byte[]? IconPixels(SvgRasterizer rasterizer, BakedArt? baked)
    {
        byte[] pixels;
        try
        {
            pixels = baked != null && baked.TryFind("icon", false, IconSize, IconSize, out var item) && item.Width == IconSize && item.Height == IconSize
                && baked.Pixels(item) is { } read
                ? read
                : rasterizer.Rasterize("icon", IconSize, IconSize);
        }
        catch (ArtException ex)
        {
            ConsoleReport.Line("no window icon: " + ex.Message);
            return null;
        }
        // Window icons take straight alpha.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (int k = 0; k < 3; k++) pixels[i + k] = (byte)Math.Min(255, pixels[i + k] * 255 / a);
        }
        return pixels;
    }

    private static unsafe void SetIcon(byte[]? pixels)
    {
        if (pixels == null) return;
        fixed (byte* p = pixels)
        {
            Raylib.SetWindowIcon(new Image { Data = p, Width = IconSize, Height = IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Screenshots asked for during a frame, saved from that frame's picture before it is shown.</summary>
    private sealed class Shots(string? dir)
    {
        private readonly List<string> wanted = new();

        public void Ask(string name)
        {
            if (dir != null && !wanted.Contains(name)) wanted.Add(name);
        }

        public void TakeAll()
        {
            if (wanted.Count == 0 || dir == null) return;
            var image = Raylib.LoadImageFromScreen();
            foreach (var name in wanted)
            {
                var path = Path.Combine(dir, name + ".png");
                if (!Raylib.ExportImage(image, path)) ConsoleReport.Line("could not save the screenshot " + path);
            }
            Raylib.UnloadImage(image);
            wanted.Clear();
        }
    }
}
