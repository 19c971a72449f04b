using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Frame;

/// <summary>The "leave the game?" card of the title. The back key only opens it; it is moved by
/// tweens alone and never hidden.</summary>
public sealed class ExitDialog : Behaviour
{
    private static readonly Vector3 Shown = Vector3.Zero;
    private static readonly Vector3 Away = new(10f, 0f, 0f);

    // Held, not newly pressed: every frame of a held key repeats the same requests, which the
    // tween conflict rule drops while the card is already on its way.
    protected override void OnUpdate(float deltaTime)
    {
        if (!Engine.Input.BackHeld) return;
        Slide(Shown);
        SwitchOff(Require("btnPlay"));
        SwitchOff(Require("btnRateUs"));
    }

    // A press already under way would otherwise finish behind the card and leave the title.
    private static void SwitchOff(SceneObject button)
    {
        button.Switch<VorelButton>(false);
        button.GetBehaviour<VorelButton>()?.CancelPress();
    }

    public void BtnYes() => Engine.Quit();

    public void BtnNo()
    {
        Require("btnPlay").Switch<VorelButton>(true);
        Require("btnRateUs").Switch<VorelButton>(true);
        Slide(Away);
    }

    private void Slide(Vector3 to) =>
        Engine.Tweens.MoveTo(Owner, new TweenArgs { Value = to, Time = 0.3f, Ease = EaseType.EaseOutQuad, Space = Space.World });
}
