using System.Runtime.CompilerServices;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>The shipped game on a headless engine, driven frame by frame by the solver, with the
/// figures that must hold on every frame checked as it goes.</summary>
public sealed class GuidedGame
{
    public Engine Engine { get; }
    public AutoPilot Pilot { get; }
    public GuideChoices Choices { get; set; }
    /// <summary>The first frame that broke a rule, with what was broken; null while all holds.</summary>
    public string? Broken { get; private set; }
    public int MostCakes { get; private set; }
    /// <summary>What the child sees, checked on every frame, with the count of each rule broken.</summary>
    public PictureChecks Pictures { get; } = new();
    public long Frames { get; private set; }
    private bool musicSeen;

    public GuidedGame(int seed = 1, GuideChoices choices = default)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        Engine = GameSetup.CreateEngine(ContentRoot(), seed: seed);
        Pilot = new AutoPilot(Engine);
        Choices = choices;
    }

    public static string ContentRoot([CallerFilePath] string here = "")
    {
        var env = Environment.GetEnvironmentVariable("LB_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));
    }

    /// <summary>One frame with the input the caller has set, then the checks.</summary>
    public void Step()
    {
        Engine.Step(Engine.FixedStep);
        Frames++;
        Check();
    }

    /// <summary>One frame driven by the solver: a new step is asked for once the last is done.</summary>
    public void GuidedStep()
    {
        if (!Pilot.Busy && NextStep.For(Engine, Choices) is { } next) Pilot.Begin(next);
        Pilot.BeforeFrame();
        Step();
    }

    /// <summary>Lets the solver play until the screen is another one, or the time is up.
    /// Returns the screen reached, or null when the solver could not leave this one.</summary>
    public int? SolveScreen(double maxSeconds)
    {
        int from = Engine.CurrentScreen;
        double until = Engine.Time + maxSeconds;
        Engine.Input.BackHeld = false;
        while (Engine.Time < until && Broken == null && !Engine.QuitRequested)
        {
            GuidedStep();
            if (Engine.CurrentScreen != from)
            {
                // What the pilot was doing belonged to the screen that has gone.
                Pilot.BeforeFrame();
                return Engine.CurrentScreen;
            }
        }
        return null;
    }

    /// <summary>Lets the solver perform up to <paramref name="steps"/> steps that are not waits, so
    /// that random play can start from the middle of a screen. Stops at a change of screen.</summary>
    public void SolveSteps(int steps, double maxSeconds = 40)
    {
        int from = Engine.CurrentScreen;
        double until = Engine.Time + maxSeconds;
        int done = 0;
        while (Engine.Time < until && Broken == null && !Engine.QuitRequested && Engine.CurrentScreen == from)
        {
            if (!Pilot.Busy)
            {
                if (done >= steps) break;
                if (NextStep.For(Engine, Choices) is not { } next) break;
                if (next.Kind != StepKind.Wait) done++;
                Pilot.Begin(next);
            }
            Pilot.BeforeFrame();
            Step();
        }
        if (Engine.CurrentScreen != from) Pilot.BeforeFrame();
    }

    /// <summary>What the solver reads, for the report of a soft-lock: buttons, drags, moving things.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        foreach (var o in Engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var b = o.GetBehaviour<LittleBaker.Game.Interaction.VorelButton>();
            bool drag = o.GetBehaviour<LittleBaker.Game.Interaction.Drag>() != null || o.GetBehaviour<LittleBaker.Game.Decoration.DragScene7>() != null;
            bool moving = Engine.Tweens.IsRunning(o, LittleBaker.Platform.Tweening.TweenKind.Move);
            bool waiting = !moving && Engine.Tweens.HasAny(o);
            if (b == null && !drag && !moving && !waiting) continue;
            var p = o.Position;
            parts.Add($"{o.Name}({p.X:F1},{p.Y:F1})" + (b == null ? "" : b.Enabled ? (b.buttonDown ? " btn-down" : " btn") : " btn-off")
                      + (drag ? " drag" : "") + (moving ? " moving" : "") + (waiting ? " tween waiting" : ""));
        }
        return string.Join(", ", parts);
    }

    private void Check()
    {
        Pictures.Check(Engine);
        if (Broken != null) return;
        if (Engine.Errors.Count > 0)
        {
            Broken = $"handler error on screen {Engine.CurrentScreen}: {Engine.Errors[0]}";
            return;
        }
        int music = 0, cakes = 0;
        foreach (var o in Engine.Objects)
        {
            if (o.IsDestroyed) continue;
            if (o.Name == "cake") cakes++;
            foreach (var b in o.Behaviours)
                if (b is BgSoundController && !b.IsRemoved) music++;
        }
        MostCakes = Math.Max(MostCakes, cakes);
        // The grown-ups' check is for grown-ups: neither a random child nor the solver may pass it.
        if (LittleBaker.Game.GrownUps.GrownUps.Of(Engine) is { Passes: > 0 })
        {
            Broken = $"the grown-ups' check was passed on screen {Engine.CurrentScreen} at {Engine.Time:F2} s";
            return;
        }
        if (Engine.Links is LittleBaker.Platform.Services.RecordingLinkOpener { Opened.Count: > 0 } links)
        {
            Broken = $"a link was opened on screen {Engine.CurrentScreen} at {Engine.Time:F2} s: {links.Opened[0]}";
            return;
        }
        // A game started on a later screen has no music until it passes the title.
        musicSeen |= music > 0;
        if (music > 1 || (musicSeen && music != 1)) Broken = $"{music} music objects on screen {Engine.CurrentScreen} at {Engine.Time:F2} s";
        else if (cakes > 1) Broken = $"{cakes} objects named cake on screen {Engine.CurrentScreen} at {Engine.Time:F2} s";
    }
}
