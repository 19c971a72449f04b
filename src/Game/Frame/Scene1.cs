namespace LittleBaker.Game.Frame;

/// <summary>The intro: it plays by itself and moves on to the cake choice after 5 s.</summary>
public sealed class Scene1 : Behaviour
{
    protected override void OnStart() => Schedule("NextScene", 5f);

    public void NextScene() => Engine.LoadScreen(2);
}
