using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Voice;

/// <summary>
/// The baker's voice: a prompt when a step becomes possible, said again when the child has been
/// idle as long as the guiding hand waits; a cheer when a step succeeds (the task-complete sound)
/// and a bigger one when a screen is finished (the level-complete sound), chosen at random and
/// never the same twice in a row; the intro's greeting and the finale's praise of the chosen cake.
/// It never speaks over itself and prompts at most once every <see cref="PromptGap"/> seconds.
/// It lives on a persistent object of its own, reads the scene through the same solver the help
/// uses, and changes nothing in the game: it only speaks (and logs <c>voice LINE</c>).
/// </summary>
public sealed class BakerVoice : Behaviour
{
    public const string ObjectName = "BakerVoice";
    private const string CompanionName = "Companion";
    /// <summary>Seconds between the starts of two prompts, at least.</summary>
    public const float PromptGap = 4f;
    /// <summary>A step must stay possible this long before it is asked for, so a cheer goes first.</summary>
    public const float PromptDelay = 0.7f;
    /// <summary>Silence kept between two lines.</summary>
    public const float Breath = 0.25f;
    /// <summary>Idle this long again after a repeat before the next one.</summary>
    public const float RepeatEvery = 10f;
    public const int MostRepeats = 3;
    /// <summary>Small successes come quickly (a topping a second): one cheer in this many seconds.</summary>
    public const float CheerGap = 5f;
    private const float GreetingDelay = 0.6f;
    private const float PraiseDelay = 1.6f;
    // The solver is asked only for a while after something happened, not on quiet frames.
    private const float LookFor = 3f;
    private const float LookEvery = 0.25f;

    private VoiceLines lines = null!;
    private IVoicePlayer? player;
    private GameSettings? settings;
    private readonly Random random = new(1);
    private readonly Ears ears;

    private double busyUntil = double.NegativeInfinity;
    private double lastPromptAt = double.NegativeInfinity;
    private string? lastCheer;
    private double lastCheerAt = double.NegativeInfinity;
    private string? wantedPrompt;
    private double wantedSince;
    private string? spokenPrompt;
    private double lookUntil;
    private double nextLook;
    private bool cheerDue;
    private bool bigCheerDue;
    private double screenAt;
    private bool greeted;
    private float idle;
    private int repeats;

    public BakerVoice() => ears = new Ears(this);

    /// <summary>The line being spoken, or null.</summary>
    public string? Speaking { get; private set; }

    /// <summary>Seconds into the line being spoken.</summary>
    public float SpokenFor => Speaking == null ? 0 : (float)(Engine.RealTime - (busyUntil - lines.LengthOf(Speaking)));

    public static BakerVoice? Of(Engine engine) => engine.Find(ObjectName)?.GetBehaviour<BakerVoice>();

    /// <summary>Gives the engine a voice; call before its first screen starts.</summary>
    public static BakerVoice Attach(Engine engine, VoiceLines lines, IVoicePlayer? player, GameSettings? settings = null)
    {
        var o = engine.CreateObject(ObjectName);
        engine.MakePersistent(o);
        var voice = new BakerVoice();
        voice.lines = lines;
        voice.player = player;
        voice.settings = settings;
        o.AddBehaviour(voice);
        Platform.Scripting.ObserverGroup.Attach(engine, voice.ears);
        return voice;
    }

    protected override void OnUpdate(float deltaTime)
    {
        var engine = Engine;
        double now = engine.RealTime;
        if (Speaking != null && now >= busyUntil) Speaking = null;
        Idle(engine.Input, deltaTime);

        if (settings is { Voice: false })
        {
            if (Speaking != null) Hush();
            cheerDue = bigCheerDue = false;
            return;
        }

        if (bigCheerDue || cheerDue)
        {
            bool big = bigCheerDue;
            cheerDue = bigCheerDue = false;
            // A success heard while another line plays is let go: a late cheer belongs to nothing.
            // The title, intro, choice and recipe have no steps to cheer.
            if (IdleHand.GuidedScreen(engine.CurrentScreen) && Free(now) && (big || now - lastCheerAt >= CheerGap))
            {
                lastCheer = Say(Pick(big ? lines.BigCheers : lines.Cheers), now);
                lastCheerAt = now;
            }
        }

        if (!greeted && now - screenAt >= (engine.CurrentScreen == VoiceLines.FinaleScreen ? PraiseDelay : GreetingDelay))
        {
            // The intro greets; the finale praises the cake the child chose, before any prompt.
            var greeting = engine.CurrentScreen switch
            {
                VoiceLines.IntroScreen => lines.Intro,
                VoiceLines.FinaleScreen => lines.FinaleFor(GameManager.Instance.cake),
                _ => null,
            };
            if (greeting == null) greeted = true;
            else if (Free(now))
            {
                greeted = true;
                lastPromptAt = now;
                Say(greeting, now);
            }
        }

        if (now < lookUntil && now >= nextLook)
        {
            nextLook = now + LookEvery;
            Look(engine, now);
        }
        if (!greeted) return;
        if (wantedPrompt != null && wantedPrompt != spokenPrompt && now - wantedSince >= PromptDelay
            && now - lastPromptAt >= PromptGap && Free(now))
        {
            spokenPrompt = wantedPrompt;
            lastPromptAt = now;
            repeats = 0;
            Say(wantedPrompt, now);
        }
        else if (wantedPrompt != null && wantedPrompt == spokenPrompt && IdleHand.GuidedScreen(engine.CurrentScreen)
                 && repeats < MostRepeats && idle >= IdleHand.IdleSeconds + repeats * RepeatEvery
                 && now - lastPromptAt >= PromptGap && Free(now))
        {
            // With the guiding hand: the child has stopped, so the baker asks again, if that is
            // still the step (quiet scenes are not watched, so it is checked once more).
            Look(engine, now);
            if (wantedPrompt != spokenPrompt) return;
            repeats++;
            lastPromptAt = now;
            Say(wantedPrompt, now);
        }
    }

    private void Look(Engine engine, double now)
    {
        var step = NextStep.For(engine);
        if (step is not { Kind: not StepKind.Wait } s)
        {
            // Nothing to do (the oven is baking, a button slides in): nothing to ask for, or repeat.
            wantedPrompt = null;
            return;
        }
        var line = lines.PromptFor(engine.CurrentScreen, s.ObjectName);
        if (line == wantedPrompt) return;
        wantedPrompt = line;
        wantedSince = now;
    }

    private void Idle(Platform.Input.InputSnapshot input, float deltaTime)
    {
        if (input.PrimaryWentDown || input.PrimaryHeld || input.Touches.Count > 0)
        {
            idle = 0;
            repeats = 0;
        }
        else
        {
            idle += deltaTime;
        }
        if (input.PrimaryWentUp) Wake();
    }

    private bool Free(double now) => Speaking == null && now >= busyUntil + Breath;

    private string Pick(IReadOnlyList<string> pool)
    {
        var line = pool[random.Next(pool.Count)];
        // Never the same cheer twice in a row: the one after it instead.
        if (line == lastCheer) line = pool[(IndexOf(pool, line) + 1) % pool.Count];
        return line;
    }

    private static int IndexOf(IReadOnlyList<string> pool, string line)
    {
        for (int i = 0; i < pool.Count; i++)
            if (pool[i] == line) return i;
        return 0;
    }

    private string Say(string line, double now)
    {
        Speaking = line;
        busyUntil = now + lines.LengthOf(line);
        player?.Say(line);
        // The companion's mouth moves for as long as the line lasts.
        Engine.Find(CompanionName)?.GetBehaviour<BakerCompanion>()?.Say(lines.LengthOf(line));
        Engine.Observer?.Voice(line);
        return line;
    }

    private void Hush()
    {
        Speaking = null;
        busyUntil = Engine.RealTime;
        player?.Hush();
    }

    private void Wake()
    {
        if (!IsAttached) return;
        lookUntil = Engine.RealTime + LookFor;
    }

    private void NewScreen()
    {
        screenAt = Engine.RealTime;
        greeted = false;
        wantedPrompt = spokenPrompt = null;
        repeats = 0;
        idle = 0;
        cheerDue = bigCheerDue = false;
        // A line of the last screen ends with it.
        if (Speaking != null) Hush();
        Wake();
    }

    /// <summary>What the voice hears of the engine: successes, screen loads and anything that makes
    /// a sound (a sign that the scene has changed and a new step may be possible).</summary>
    private sealed class Ears(BakerVoice voice) : IEngineObserver
    {
        public bool HearsLog => false;

        public void ScreenLoaded(int index)
        {
            if (voice.IsAttached) voice.NewScreen();
        }

        public void Sound(SceneObject owner, SoundAction action, float volume)
        {
            if (action is SoundAction.Play or SoundAction.OneShot)
            {
                if (owner.Name == "taskCmp") voice.cheerDue = true;
                else if (owner.Name == "levelCmp") voice.bigCheerDue = true;
            }
            voice.Wake();
        }

        public void TextChanged(SceneObject owner, string value) => voice.Wake();
    }
}
