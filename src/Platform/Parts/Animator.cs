/*
 * Moves a clip's time forward by each frame's dt, fires the events passed on the way, then writes
 * the sampled track values to the object and its children. Advance drives it all: it restarts the
 * clip when the object turns active, calls FireEvents for the stretch of time covered, then Apply,
 * which gets each track's value from Sample. The track targets are looked up once per clip and
 * kept.
 */
using System.Numerics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Parts;

/// <summary>Plays a keyframe clip on its object and children. Time runs only while enabled and
/// the object is active; enabling again resumes; an object that becomes active starts from 0.</summary>
public sealed class Animator
{
    private AnimationClip clip = new();
    // Each track's object, looked up on the first play; the table itself is made with the clip, on
    // the screen's load, not on the frame the animation first shows.
    private SceneObject?[]? resolved;
    private bool resolvedReady;
    private bool wasActive;

    public AnimationClip Clip
    {
        get => clip;
        set
        {
            clip = value;
            // Apply relies on this table running parallel to the clip's tracks, index for index;
            // clearing the flag makes it look the targets up again.
            resolved = new SceneObject?[value.Tracks.Count];
            resolvedReady = false;
        }
    }
    public bool Enabled { get; set; } = true;
    public float Time { get; set; }
    public bool Finished { get; private set; }

    internal void Advance(SceneObject owner, float dt)
    {
        bool active = owner.ActiveInHierarchy;
        if (!active) { wasActive = false; return; }
        if (!wasActive)
        {
            wasActive = true;
            Time = 0;
            Finished = false;
            // Poses the object at time 0 before any event of this step fires.
            if (Enabled) Apply(owner, 0);
        }
        if (!Enabled || Finished) return;

        // FireEvents leaves out its start time, so a start just below zero lets an event at 0
        // fire. The minimum length keeps the loop below finite for a clip of length 0.
        float from = Time == 0 ? -1e-6f : Time, to = Time + dt, len = MathF.Max(Clip.Length, 1e-4f);
        if (Clip.Loop)
        {
            FireEvents(owner, from, MathF.Min(to, len));
            // One pass per wrap, so a long dt still fires the events of each round. With length 1,
            // time 0.9 and dt 0.3, events up to 1 fire, then those up to 0.2, and time becomes
            // 0.2.
            while (to >= len)
            {
                to -= len;
                FireEvents(owner, -1e-6f, MathF.Min(to, len));
            }
            Time = to;
        }
        else
        {
            if (to >= len) { to = len; Finished = true; }
            FireEvents(owner, from, to);
            Time = to;
        }
        // An event's call may have destroyed the owner, which must then not be posed.
        if (owner.IsDestroyed) return;
        Apply(owner, Time);
    }

    private void FireEvents(SceneObject owner, float from, float to)
    {
        var events = Clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // The start is exclusive and the end inclusive: an event at 0.5 fires in the step that
            // ends at 0.5, not in the one that starts there.
            if (e.Time > from && e.Time <= to)
            {
                var target = e.Target.Length == 0 ? owner : owner.Engine.Find(e.Target);
                if (target == null) continue;
                if (e.Argument is int a) target.SendCall(e.Method, a);
                else target.SendCall(e.Method);
            }
        }
    }

    private void Apply(SceneObject owner, float t)
    {
        var tracks = Clip.Tracks;
        if (!resolvedReady || resolved == null || resolved.Length != tracks.Count)
        {
            if (resolved == null || resolved.Length != tracks.Count) resolved = new SceneObject?[tracks.Count];
            // A path that finds no child leaves null here, and its track is skipped until the next
            // lookup.
            for (int i = 0; i < tracks.Count; i++)
                resolved[i] = tracks[i].Path.Length == 0 ? owner : owner.FindChild(tracks[i].Path);
            resolvedReady = true;
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            var o = resolved[i];
            var tr = tracks[i];
            if (o == null || tr.Keys.Count == 0) continue;
            Sample(tr, t, out var v, out var image);
            switch (tr.Property)
            {
                case AnimatedProperty.Position: o.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Rotation: o.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Scale: o.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Color: if (o.Sprite != null) o.Sprite.Color = new Color4(v.X, v.Y, v.Z, v.W); break;
                case AnimatedProperty.Active: o.SetActive(v.X > 0.5f); break;
                case AnimatedProperty.Image: if (o.Sprite != null && image.Length > 0) o.Sprite.Art = image; break;
            }
        }
    }

    /// <summary>
    /// Needs at least one key, in ascending time order. Before the first key and after the last,
    /// the nearest key's value holds.
    /// </summary>
    private static void Sample(AnimationTrack tr, float t, out Vector4 value, out string image)
    {
        var keys = tr.Keys;
        if (t <= keys[0].Time || keys.Count == 1) { value = keys[0].Value; image = keys[0].Image; return; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                image = a.Image;
                // On/off and image tracks cannot blend, so they hold the earlier key as a step
                // does.
                if (a.Step || tr.Property is AnimatedProperty.Active or AnimatedProperty.Image) { value = a.Value; return; }
                // Share of the way between the two keys: for keys at 1 and 3, t = 1.5 gives 0.25.
                float u = (t - a.Time) / MathF.Max(b.Time - a.Time, 1e-6f);
                value = Vector4.Lerp(a.Value, b.Value, u);
                return;
            }
        }
        var last = keys[^1];
        value = last.Value;
        image = last.Image;
    }
}
