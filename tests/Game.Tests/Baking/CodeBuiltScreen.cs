using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Baking;

/// <summary>A recipe screen built in code, started and two frames in, with an empty next screen for
/// its hand-over to land on and a recorder of what the observer hears.</summary>
public abstract class CodeBuiltScreen
{
    public readonly Engine Engine = new();
    public readonly ScreenRecorder Record;

    protected CodeBuiltScreen(int screen, Action<Engine> build)
    {
        Record = new ScreenRecorder(Engine);
        Engine.Observer = Record;
        Engine.Screens.Register(screen, build);
        Engine.Screens.Register(screen + 1, e => e.CreateObject("Next screen"));
        Engine.Start(screen);
        Engine.StepFrames(2);
    }

    public SceneObject Get(string name) => Engine.FindAll(name).Single();
}
