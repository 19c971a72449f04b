using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Interaction;

/// <summary>A screen holding one object, "Thing", set up by the test; started and stepped once, so
/// start steps have run and the tweens they issued stand at their start values.</summary>
public sealed class EffectFixture
{
    public readonly Engine Engine = new();
    public SceneObject Thing { get; private set; } = null!;

    public EffectFixture(Action<SceneObject> setup, Action<Engine>? more = null)
    {
        Engine.Screens.Register(1, e =>
        {
            Thing = e.CreateObject("Thing");
            setup(Thing);
            more?.Invoke(e);
        });
        Engine.Start(1);
        Engine.Step();
    }

    public static EffectFixture With<T>(Vector3 position = default, Vector3? scale = null) where T : Behaviour, new() =>
        new(o =>
        {
            o.LocalPosition = position;
            if (scale is { } s) o.LocalScale = s;
            o.AddBehaviour<T>();
        });

    public void Frames(int n) => Engine.StepFrames(n);
}
