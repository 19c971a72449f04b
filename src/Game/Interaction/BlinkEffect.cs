namespace LittleBaker.Game.Interaction;

/// <summary>Blinks a light: hidden, then shown, each for a random time up to a second, for ever.</summary>
public sealed class BlinkEffect : Behaviour
{
    /// <summary>Length of the current phase in seconds, drawn anew for each phase.</summary>
    public float time;

    protected override void OnStart() => StartRoutine(Blink());

    // One routine that loops: the same as starting a fresh copy after each shown phase, without the
    // allocation. It ends only when the effect is removed, leaving the colour of its last step.
    private IEnumerator<Wait> Blink()
    {
        while (true)
        {
            Owner.SpriteOf().Color = Color4.Clear;
            time = Engine.Random.Value;
            yield return Wait.ForSeconds(time);
            Owner.SpriteOf().Color = Color4.White;
            time = Engine.Random.Value;
            yield return Wait.ForSeconds(time);
        }
    }
}
