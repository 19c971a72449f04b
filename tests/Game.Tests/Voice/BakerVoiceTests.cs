/*
 * Plays the game on simulated engines and checks which lines the baker speaks, when, and on which
 * screen. Each test attaches a Heard to the engine as observer and hands the same Heard to
 * BakerVoice.Attach as the player, both before Start, so that lines spoken from the first frame
 * are recorded. The tests then drive frames, either through GuidedGame and its pilot or by
 * sounding a success on a bare engine, and judge the recorded list afterwards. Lines holds the
 * game's real content, while ThreeOfEach supplies a small voice folder for the cheer tests.
 */
using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Game.Tests.Robustness;
using LittleBaker.Game.Voice;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Voice;

/// <summary>The baker's voice over whole games played at a child's pace by the solver, and on a
/// small fixture where cheers come thick and fast.</summary>
[Collection("GameRecord")]
public class BakerVoiceTests
{
    private static readonly VoiceLines Lines = VoiceLines.Load(GuidedGame.ContentRoot());

    /// <summary>
    /// Stands at both ends of the voice: Voice fills Said and Say fills Played. The first test
    /// requires the two lists to hold the same lines in the same order, so a line announced without
    /// being played, or the reverse, fails.
    /// </summary>
    private sealed class Heard : IEngineObserver, IVoicePlayer
    {
        public readonly List<(double At, string Line)> Said = new();
        /// <summary>
        /// Runs parallel to Said: SaidOn[i] is the screen on which Said[i] was heard, so both must
        /// be added to together.
        /// </summary>
        public readonly List<int> SaidOn = new();
        public readonly List<string> Played = new();
        private readonly Engine engine;
        public Heard(Engine engine) => this.engine = engine;
        public void Voice(string line)
        {
            // Times are taken from RealTime, while the screen limit in the first test counts
            // Engine.Time; do not compare the two.
            Said.Add((engine.RealTime, line));
            SaidOn.Add(engine.CurrentScreen);
        }
        public void Say(string line) => Played.Add(line);
        /// <summary>
        /// A hushed line stays in both lists, so they show what was begun and not whether it was
        /// heard to its end.
        /// </summary>
        public void Hush() { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_step_has_its_prompt_and_the_lines_never_crowd_each_other(int cake)
    {
        var game = new GuidedGame(choices: new GuideChoices(cake, PlayAgain: false));
        var heard = new Heard(game.Engine);
        Platform.Scripting.ObserverGroup.Attach(game.Engine, heard);
        BakerVoice.Attach(game.Engine, Lines, heard);
        game.Engine.Start(0);

        // A set, because the same step can come up many times; the failure then names each missing
        // prompt once, in sorted order.
        var unprompted = new SortedSet<string>();
        // Eleven screen changes must happen, each within 90 seconds of game time. The inner loop
        // ends on a change of screen, on the time limit or when the game breaks.
        for (int screens = 0; screens < 11; screens++)
        {
            int from = game.Engine.CurrentScreen;
            double until = game.Engine.Time + 90;
            while (game.Engine.CurrentScreen == from && game.Engine.Time < until && game.Broken == null)
            {
                // A new step is looked up once the pilot has finished the last one. A null step
                // means nothing can be done yet, and frames simply pass.
                if (!game.Pilot.Busy && NextStep.For(game.Engine, game.Choices) is { } next)
                {
                    // Waiting steps need no prompt, nor do screens that IdleHand does not guide.
                    // The gap is noted and play goes on, so one run reports them all.
                    if (next.Kind != StepKind.Wait && IdleHand.GuidedScreen(from) && Lines.PromptFor(from, next.ObjectName) == null)
                        unprompted.Add($"screen {from}: {next.ObjectName}");
                    game.Pilot.Begin(next);
                }
                // The pilot acts first so that its input is in place for the frame about to be
                // stepped.
                game.Pilot.BeforeFrame();
                game.Step();
            }
            // A broken game also lands here as stuck, since the loop stops without a change of
            // screen. A break on the very frame of the last change slips past, and the Assert.Null
            // below catches it.
            Assert.True(game.Engine.CurrentScreen != from, $"stuck on screen {from}");
        }
        Assert.Empty(unprompted);
        Assert.Null(game.Broken);

        var said = heard.Said;
        Assert.Equal(said.Select(s => s.Line), heard.Played);
        for (int i = 1; i < said.Count; i++)
        {
            var (at, line) = said[i];
            var (lastAt, last) = said[i - 1];
            // A line may start when the one before it has run its full length: after a 0.6 s line
            // begun at 10 s, the next may come from 10.6 s. The 1e-6 absorbs rounding in the
            // summed frame times.
            Assert.True(at >= lastAt + Lines.LengthOf(last) - 1e-6, $"'{line}' at {at:0.000} over '{last}' from {lastAt:0.000}");
            // Compared with the last cheer, not the last line, so a prompt between two equal
            // cheers does not excuse the repeat.
            if (Lines.Cheers.Contains(line) || Lines.BigCheers.Contains(line))
                Assert.True(line != LastCheerBefore(said, i), $"'{line}' twice in a row at {at:0.000}");
        }
        // Everything that is not a cheer counts here, the intro and the finale included, so they
        // must keep the gap too. It is measured from start to start.
        var prompts = said.Where(s => !Lines.Cheers.Contains(s.Line) && !Lines.BigCheers.Contains(s.Line)).ToList();
        for (int i = 1; i < prompts.Count; i++)
            Assert.True(prompts[i].At - prompts[i - 1].At >= BakerVoice.PromptGap - 1e-6,
                $"'{prompts[i].Line}' {prompts[i].At - prompts[i - 1].At:0.00} s after '{prompts[i - 1].Line}'");
        // The child is praised for the cake it chose, and every screen with steps asked for some.
        Assert.True(said.Any(s => s.Line == Lines.FinaleFor(cake)), string.Join(" ", said.Select(s => $"{s.At:0.0}:{s.Line}")));
        // 3 - cake is the other cake: 1 gives 2 and 2 gives 1.
        Assert.DoesNotContain(said, s => s.Line == Lines.FinaleFor(3 - cake));
        // Each prompt asks for a step of the screen it is heard on, never one left behind.
        var stale = new List<string>();
        // The intro and finale are let through on whatever screen they fall; any other line that
        // is no cheer must be among the prompts of the screen recorded with it.
        for (int i = 0; i < said.Count; i++)
        {
            var line = said[i].Line;
            int on = heard.SaidOn[i];
            bool cheer = Lines.Cheers.Contains(line) || Lines.BigCheers.Contains(line);
            bool greeting = line == Lines.Intro || line == Lines.FinaleFor(cake);
            if (!cheer && !greeting && !PromptsOf(on).Contains(line)) stale.Add($"'{line}' on screen {on}");
        }
        Assert.Empty(stale);
        // The loops above would pass on an empty list, so a minimum number of prompts is required
        // as well.
        Assert.True(prompts.Count >= 6, "hardly a prompt: " + string.Join(" ", said.Select(s => s.Line)));
    }

    /// <summary>
    /// Collects the lines by asking for the prompt of every name in a fixed list. A prompt for an
    /// object not listed here would be reported as stale, so new prompted objects must be added.
    /// </summary>
    private static HashSet<string> PromptsOf(int screen)
    {
        var found = new HashSet<string>();
        foreach (var obj in (string[])["btnPlay", "CakeButton1", "CakeButton2", "NextButton", "ExuateButton", "Buttons", "Buttons1",
                     "Lighter", "pan", "Choco", "Spoon", "fpot", "Egg1", "Egg2", "Egg3", "bowl", "Mixer", "Red baowl", "baowl", "door",
                     "cover", "baowl1", "Cream1", "knifeCream", "Tab1", "OkButton", "HomeButton", "PlayAgainButton"])
            if (Lines.PromptFor(screen, obj) is { } line) found.Add(line);
        return found;
    }

    /// <summary>
    /// Searches backwards from the line before index and passes over prompts. Null means no earlier
    /// cheer, which equals no line, so the first cheer passes.
    /// </summary>
    private static string? LastCheerBefore(List<(double At, string Line)> said, int index)
    {
        for (int i = index - 1; i >= 0; i--)
            if (Lines.Cheers.Contains(said[i].Line) || Lines.BigCheers.Contains(said[i].Line)) return said[i].Line;
        return null;
    }

    /// <summary>Successes every 1.5 s for two minutes, on a screen with a task-complete sound, each
    /// kind of cheer from a pool of three: a small pool is where a repeat is likeliest.</summary>
    [Theory]
    [InlineData("taskCmp")]
    [InlineData("levelCmp")]
    public void Cheers_come_at_random_but_never_the_same_twice_in_a_row(string sound)
    {
        var engine = new Engine();
        engine.Screens.Register(4, e => e.CreateObject(sound).Sound = new Platform.Parts.SoundSource { Clip = "chime" });
        var heard = new Heard(engine);
        Platform.Scripting.ObserverGroup.Attach(engine, heard);
        // Disposed at the end of the test even when an assertion fails, which removes the
        // temporary folder.
        using var content = new ThreeOfEach();
        BakerVoice.Attach(engine, content.Lines, heard);
        engine.Start(4);
        engine.StepFrames(1);
        for (int i = 0; i < 80; i++)
        {
            engine.Find(sound)!.Sound!.PlayOneShot();
            // Past the gap small cheers keep, so each success may be cheered.
            engine.StepSeconds(BakerVoice.CheerGap + 0.5);
        }
        var cheers = heard.Said.Select(s => s.Line).ToList();
        // Eighty successes must give exactly eighty lines, so a skipped cheer or a stray prompt
        // fails.
        Assert.True(cheers.Count == 80, string.Join(" ", cheers));
        // All three lines must turn up; swapping between two of them would satisfy the no-repeat
        // rule but fail here.
        Assert.Equal(3, cheers.Distinct().Count());
        for (int i = 1; i < cheers.Count; i++) Assert.NotEqual(cheers[i - 1], cheers[i]);
    }

    [Fact]
    public void Small_successes_in_a_rush_get_one_cheer_and_none_over_another_line()
    {
        var engine = new Engine();
        engine.Screens.Register(4, e => e.CreateObject("taskCmp").Sound = new Platform.Parts.SoundSource { Clip = "chime" });
        var heard = new Heard(engine);
        Platform.Scripting.ObserverGroup.Attach(engine, heard);
        using var content = new ThreeOfEach();
        BakerVoice.Attach(engine, content.Lines, heard);
        engine.Start(4);
        // A topping a frame for two seconds, as a quick child's taps give.
        for (int i = 0; i < 120; i++)
        {
            // 120 frames at 60 a second make the two seconds, with a fresh success on every one.
            engine.Find("taskCmp")!.Sound!.PlayOneShot();
            engine.Step();
        }
        // One line in all: the first success is cheered, and those that follow bring nothing more
        // within the two seconds.
        Assert.Single(heard.Said);
    }

    [Fact]
    public void The_companion_talks_while_a_line_is_spoken_and_only_then()
    {
        var game = new GuidedGame(choices: new GuideChoices(1, PlayAgain: false));
        var heard = new Heard(game.Engine);
        Platform.Scripting.ObserverGroup.Attach(game.Engine, heard);
        // The voice is kept because Speaking, null when no line is running, is what the mouth is
        // compared with.
        var voice = BakerVoice.Attach(game.Engine, Lines, heard);
        game.Engine.Start(4);
        int talking = 0, speakingFrames = 0;
        // Twenty seconds of an idle child on the stove: the first prompt, then its repeats.
        for (int i = 0; i < 20 * 60; i++)
        {
            game.Step();
            // A companion, mouth or sprite that is not there counts as a closed mouth; the final
            // count then fails instead of a null reference.
            bool open = game.Engine.Find("CompanionMouth")?.Sprite?.Art == "companion-mouth-oh";
            if (voice.Speaking != null) speakingFrames++;
            if (open)
            {
                talking++;
                Assert.True(voice.Speaking != null, $"the mouth talks at {game.Engine.RealTime:0.00} s with nothing said");
            }
        }
        Assert.True(heard.Said.Count >= 2, "the idle child heard " + heard.Said.Count + " lines");
        // The mouth also closes between syllables, so it need be open on just over a sixth of the
        // speaking frames: for 120 of them, at least 21. With no speaking frames the check fails
        // too, as 0 is not above 0.
        Assert.True(talking > speakingFrames / 6, $"the mouth talked on {talking} of {speakingFrames} speaking frames");
    }

    [Fact]
    public void A_voice_switched_off_in_the_grown_ups_corner_says_nothing()
    {
        var game = new GuidedGame(choices: new GuideChoices(1, PlayAgain: false));
        var heard = new Heard(game.Engine);
        Platform.Scripting.ObserverGroup.Attach(game.Engine, heard);
        var settings = GameSettings.For(game.Engine);
        // Switched off before the voice is attached, and the same settings object is passed in.
        settings.Voice = false;
        BakerVoice.Attach(game.Engine, Lines, heard, settings);
        game.Engine.Start(4);
        // Three screens are really solved, so that the silence checked below is not merely that of
        // a game where nothing happened.
        for (int i = 0; i < 3; i++) Assert.NotNull(game.SolveScreen(maxSeconds: 90));
        Assert.Empty(heard.Said);
        Assert.Empty(heard.Played);
    }

    /// <summary>A voice folder with three cheers of each kind and empty recordings.</summary>
    private sealed class ThreeOfEach : IDisposable
    {
        private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("lb-voice-");

        public ThreeOfEach()
        {
            var folder = Directory.CreateDirectory(Path.Combine(root.FullName, "voice")).FullName;
            // These must match the keys of lines.json, since the lengths and the recordings are
            // both made from this list.
            string[] names = ["a", "b", "c", "big-a", "big-b", "big-c", "hello", "wow"];
            File.WriteAllText(Path.Combine(folder, "lines.json"), """
                { "lines": { "a": "A!", "b": "B!", "c": "C!", "big-c": "Big C!", "big-a": "Big A!", "big-b": "Big B!", "hello": "Hello!", "wow": "Wow!" },
                  "prompts": [], "cheers": ["a", "b", "c"], "bigCheers": ["big-a", "big-b", "big-c"],
                  "finale": { "1": "wow", "2": "wow" }, "intro": "hello" }
                """);
            File.WriteAllText(Path.Combine(folder, "lengths.json"), "{" + string.Join(",", names.Select(n => $"\"{n}\": 0.6")) + "}");
            foreach (var n in names) File.WriteAllBytes(Path.Combine(folder, n + ".ogg"), []);
            // Loaded last, when the texts, lengths and recordings are all on disk.
            Lines = VoiceLines.Load(root.FullName);
        }

        public VoiceLines Lines { get; }

        public void Dispose() => root.Delete(recursive: true);
    }
}
