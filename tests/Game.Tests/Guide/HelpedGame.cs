using LittleBaker.Game.Guide;
using LittleBaker.Game.Tests.Robustness;
using LittleBaker.Platform.Scene;

// Not ".Guide": that would hide the game's Guide namespace from the other tests.
namespace LittleBaker.Game.Tests.Guiding;

/// <summary>The shipped game with the help attached as the window attaches it: each frame the help
/// gets its turn before the frame, as after the devices are read.</summary>
public sealed class HelpedGame
{
    public GuidedGame Game { get; }
    public GuideHelp Help { get; }
    public Engine Engine => Game.Engine;

    /// <summary>The game from its title, brought by the solver to <paramref name="screen"/>
    /// (the help is not used on the way), with <paramref name="cake"/> chosen.</summary>
    public HelpedGame(int screen, int seed = 1, int cake = 1, bool withHelp = true)
    {
        Game = new GuidedGame(seed, new GuideChoices(cake));
        Help = withHelp ? GuideHelp.Attach(Game.Engine) : new GuideHelp(Game.Engine);
        Engine.Start(0);
        while (Engine.CurrentScreen != screen)
            if (Game.SolveScreen(90) == null || Game.Broken != null)
                throw new InvalidOperationException($"the solver did not bring the game to screen {screen}: {Game.Broken}");
    }

    public bool WithHelp => GuideHelp.Of(Engine) == Help;

    public void Step()
    {
        if (WithHelp) Help.BeforeFrame(Engine.FixedStep);
        Game.Step();
    }

    public void StepSeconds(double seconds)
    {
        double until = Engine.Time + seconds;
        while (Engine.Time + 1e-9 < until) Step();
    }

    /// <summary>Asks for help each time the last help is done, as a child pressing Space again and
    /// again, until the screen changes. Returns the screen reached, or null at the time limit.</summary>
    public int? HelpThrough(double maxSeconds)
    {
        int from = Engine.CurrentScreen;
        double until = Engine.Time + maxSeconds;
        while (Engine.Time < until && Game.Broken == null && !Engine.QuitRequested)
        {
            if (!Help.Acting && !Help.Asked) Help.Ask();
            Step();
            if (Engine.CurrentScreen != from) return Engine.CurrentScreen;
        }
        return null;
    }
}
