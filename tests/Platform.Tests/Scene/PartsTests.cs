/*
 * Checks the parts an object can carry: particle emitters, sounds, child paths and animators. With
 * builds a screen holding one object "o", lets the test fit it out, and starts the engine without
 * stepping, so time begins with the test's first step. Child, GrowChild and Grow make children and
 * clips whose scale goes from 1 to 3, so the scale shows how far a clip has played. Tests set a
 * part going, step some time and read its state.
 */
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Platform.Tests.Scene;

public class PartsTests
{
    private static (Engine, SceneObject) With(Action<SceneObject> setup)
    {
        var e = new Engine();
        e.Screens.Register(0, eng => setup(eng.CreateObject("o")));
        e.Start(0);
        return (e, e.Find("o")!);
    }

    [Fact]
    public void An_emitter_plays_until_stopped_when_looping_and_until_its_last_particle_when_not()
    {
        var (e, o) = With(o => o.Particles = new ParticleEmitter { Burst = 5, Rate = 30, Looping = true, LifetimeMin = 0.5f, LifetimeMax = 0.5f });
        var p = o.Particles!;
        Assert.False(p.IsPlaying);
        p.Play();
        e.StepSeconds(3);
        Assert.True(p.IsPlaying);
        // At 30 a second and half a second of life about 15 are alive; the first burst of 5 is
        // long gone. The range allows for frame steps.
        Assert.InRange(p.AliveCount, 10, 25);
        p.Stop();
        // Stop ends IsPlaying at once, while particles already out live on for up to half a
        // second.
        Assert.False(p.IsPlaying);
        e.StepSeconds(1);
        Assert.Equal(0, p.AliveCount);

        var burst = new ParticleEmitter { Burst = 8, Duration = 0.1f, LifetimeMin = 0.4f, LifetimeMax = 0.4f };
        o.Particles = burst;
        burst.Play();
        e.StepFrames(1);
        Assert.Equal(8, burst.AliveCount);
        e.StepSeconds(0.3);
        // About 0.32 seconds in, the 0.1 second duration is over, but particles that live 0.4
        // seconds keep it playing. At about 0.52 they are gone.
        Assert.True(burst.IsPlaying);
        e.StepSeconds(0.2);
        Assert.False(burst.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pours_segments_turn_along_their_fall_and_other_particles_keep_their_own_turn(bool along)
    {
        // Thrown out sideways and pulled down: the heading swings from sideways toward straight down.
        var (e, o) = With(o => o.Particles = new ParticleEmitter
        {
            Rate = 60, Looping = true, LifetimeMin = 1, LifetimeMax = 1, SpeedMin = 2, SpeedMax = 2,
            Direction = 0, Spread = 0, Gravity = new Vector2(0, -10), AlongMotion = along,
        });
        o.Particles!.Play();
        e.StepSeconds(0.5);
        int turned = 0, alive = 0;
        foreach (var q in o.Particles.Particles)
        {
            // The collection also holds slots of dead particles, whose rotation means nothing.
            if (!q.Alive) continue;
            alive++;
            // The 90 makes straight down a turn of 0. With velocity (2, -2) the angle is -45 and
            // the heading 45.
            float heading = MathF.Atan2(q.Velocity.Y, q.Velocity.X) * 180 / MathF.PI + 90;
            if (MathF.Abs(q.Rotation - heading) < 0.01f) turned++;
        }
        // Without this the check below would hold for an emitter that gave out nothing, as 0
        // equals 0.
        Assert.True(alive > 10);
        Assert.Equal(along ? alive : 0, turned);
    }

    [Fact]
    public void A_stream_with_a_sound_is_heard_while_it_emits()
    {
        var (e, o) = With(o =>
        {
            o.Particles = new ParticleEmitter { Rate = 20, Looping = true, SoundWhileEmitting = true };
            o.Sound = new SoundSource { Clip = "flour-pour", Loop = true };
        });
        e.StepFrames(2);
        // Attached but not started, the sound must stay silent until the emitter plays, even
        // though it loops.
        Assert.False(o.Sound!.IsPlaying);
        o.Particles!.Play();
        e.StepFrames(1);
        Assert.True(o.Sound.IsPlaying);
        o.Particles.Stop();
        e.StepFrames(1);
        Assert.False(o.Sound.IsPlaying);
    }

    public static TheoryData<string, string?> Paths() => new()
    {
        // path, the object found (by its own name) or null
        { "arm", "arm" },
        { "arm/hand", "hand" },
        { "arm/hand/finger", "finger" },
        { "hand", null },
        { "arm/finger", null },
        { "arm/hand/", null },
        { "/arm", null },
        { "arm//hand", null },
        { "", null },
        { "ar", null },
        { "arm/hands", null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_child_is_found_by_its_path_of_names(string path, string? found)
    {
        var e = new Engine();
        var body = e.CreateObject("body");
        var arm = e.CreateObject("arm", body);
        var hand = e.CreateObject("hand", arm);
        e.CreateObject("finger", hand);
        // A "hands" under another limb, so "arm/hands" fails only if each name is looked up among
        // the children of the one before. Names must match whole, and an empty one between or
        // after slashes matches nothing.
        e.CreateObject("hands", e.CreateObject("leg", body));
        Assert.Equal(found, body.FindChild(path)?.Name);
    }

    [Fact]
    public void An_animators_tracks_reach_its_children_from_the_first_play_and_a_new_clip_is_looked_up_anew()
    {
        var (e, o) = With(o =>
        {
            Child(o, "left");
            Child(o, "right");
            o.Animator = new Animator { Clip = GrowChild("left") };
        });
        var left = o.FindChild("left")!;
        var right = o.FindChild("right")!;
        // Taken after the FindChild calls, so only the first frame is measured. Finding the
        // track's child and playing it must allocate nothing on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.StepFrames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        e.StepSeconds(1);
        Assert.Equal(3f, left.LocalScale.X, 3);

        // Same number of tracks, another path: the new clip moves the other child.
        o.Animator!.Clip = GrowChild("right");
        // Off for a frame and on again restarts the animator, so the new clip plays from 0 and 1.1
        // seconds takes it past its end.
        o.SetActive(false);
        e.StepFrames(1);
        o.SetActive(true);
        e.StepSeconds(1.1);
        Assert.Equal(3f, right.LocalScale.X, 3);
    }

    private static void Child(SceneObject parent, string name) => parent.Engine.CreateObject(name, parent);

    private static AnimationClip GrowChild(string path)
    {
        var clip = new AnimationClip { Length = 1 };
        var track = new AnimationTrack { Path = path, Property = AnimatedProperty.Scale };
        track.Keys.Add(new Keyframe { Time = 0, Value = new Vector4(1, 1, 1, 0) });
        track.Keys.Add(new Keyframe { Time = 1, Value = new Vector4(3, 3, 1, 0) });
        clip.Tracks.Add(track);
        return clip;
    }

    /// <summary>
    /// The track has no path, so it scales the animator's own object. A named event sits at the
    /// middle of the clip.
    /// </summary>
    private static AnimationClip Grow(float length, bool loop, string eventMethod = "")
    {
        var clip = new AnimationClip { Length = length, Loop = loop };
        var track = new AnimationTrack { Property = AnimatedProperty.Scale };
        track.Keys.Add(new Keyframe { Time = 0, Value = new Vector4(1, 1, 1, 0) });
        track.Keys.Add(new Keyframe { Time = length, Value = new Vector4(3, 3, 1, 0) });
        clip.Tracks.Add(track);
        if (eventMethod.Length > 0) clip.Events.Add(new AnimationEvent { Time = length / 2, Method = eventMethod });
        return clip;
    }

    [Fact]
    public void An_animator_runs_only_while_enabled_resumes_where_it_was_and_restarts_when_its_object_reappears()
    {
        var (e, o) = With(o => o.Animator = new Animator { Clip = Grow(1, false), Enabled = false });
        e.StepSeconds(1);
        Assert.Equal(Vector3.One, o.LocalScale);
        o.Animator!.Enabled = true;
        e.StepSeconds(0.5);
        // The clip runs from 1 to 3 in one second, so half a second gives 2. One decimal leaves
        // room for a frame, which adds about 0.03.
        Assert.Equal(2f, o.LocalScale.X, 1);
        o.Animator.Enabled = false;
        e.StepSeconds(2);
        Assert.Equal(2f, o.LocalScale.X, 1);
        o.Animator.Enabled = true;
        // Going on from 0.5 to 0.75 seconds gives 1 + 2 * 0.75 = 2.5; a restart would give 1.5.
        e.StepSeconds(0.25);
        Assert.Equal(2.5f, o.LocalScale.X, 1);
        o.SetActive(false);
        e.StepFrames(1);
        o.SetActive(true);
        e.StepFrames(1);
        // One frame after a restart the scale is about 1.03, while carrying on would leave it
        // above 2.5.
        Assert.InRange(o.LocalScale.X, 1f, 1.1f);
    }

    [Fact]
    public void Clip_events_are_calls_by_name_once_per_pass()
    {
        var (e, o) = With(o =>
        {
            o.Animator = new Animator { Clip = Grow(1, true, "Ping") };
            o.AddBehaviour(new Recorder { LogUpdates = false });
        });
        var r = o.GetBehaviour<Recorder>()!;
        // The event at 0.5 comes round at 1.5 and 2.5 as the clip loops, which makes three calls.
        e.StepSeconds(3);
        Assert.Equal(3, r.Journal.Count(j => j.StartsWith("r.ping")));
    }
}
