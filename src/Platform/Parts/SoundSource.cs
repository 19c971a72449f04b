/*
 * Turns play, stop, volume and one-shot requests into audio calls on the owner's engine, passing
 * itself as the source. Without an Owner, requests do nothing and IsPlaying is false.
 */
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Platform.Parts;

/// <summary>Plays a clip for its object through the engine's audio service.</summary>
public sealed class SoundSource
{
    private float volume = 1f;

    internal SceneObject? Owner;
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public bool PlayOnCreate { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            // Stored before the call, which carries no value of its own; without an owner the
            // volume is simply kept.
            volume = value;
            if (Owner != null) Owner.Engine.AudioCall(this, SoundAction.Volume, null);
        }
    }

    public bool IsPlaying => Owner != null && Owner.Engine.Audio.IsPlaying(this);

    public string OwnerName => Owner?.Name ?? "";

    public void Play()
    {
        if (Owner != null) Owner.Engine.AudioCall(this, SoundAction.Play, null);
    }

    /// <summary>Plays a clip once beside whatever this source plays, at full volume.</summary>
    public void PlayOneShot(string? clip = null)
    {
        if (Owner == null) return;
        // A null or empty argument falls back to Clip; if that is empty too, nothing plays.
        var c = string.IsNullOrEmpty(clip) ? Clip : clip;
        if (string.IsNullOrEmpty(c)) return;
        Owner.Engine.AudioCall(this, SoundAction.OneShot, c);
    }

    public void Stop()
    {
        if (Owner != null) Owner.Engine.AudioCall(this, SoundAction.Stop, null);
    }
}
