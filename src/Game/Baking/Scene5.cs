namespace LittleBaker.Game.Baking;

/// <summary>The pouring screen's script: it only holds the next button and hands over to the oven.
/// The pour itself is the target trigger's work.</summary>
public sealed class Scene5 : ScreenScript
{
    /// <summary>Waits out of view until the pour is over.</summary>
    public SceneObject? nextbutton;

    public void nxtbtn() => BeginHandOver();

    public void func() => Engine.LoadScreen(7);
}
