namespace LittleBaker.Game.Frame;

/// <summary>Plays its object's sound once, <see cref="delay"/> seconds after the object starts: a
/// sound placed in time with something the screen does by itself (a title word landing).</summary>
public sealed class SoundCue : Behaviour
{
    public float delay;

    protected override void OnStart() => Schedule(nameof(Cue), delay);

    public void Cue() => Owner.Sound?.Play();
}
