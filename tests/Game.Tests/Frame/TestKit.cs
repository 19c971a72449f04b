using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.Frame;

/// <summary>Remembers what was played, by clip, so tests can hear the game.</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly HashSet<SoundSource> looping = new();

    public List<string> Played { get; } = new();

    public int Count(string clip) => Played.Count(c => c == clip);

    public void Play(SoundSource source)
    {
        Played.Add(source.Clip);
        if (source.Loop) looping.Add(source);
    }

    public void PlayOneShot(SoundSource source, string clip, float volume) => Played.Add(clip);
    public void Stop(SoundSource source) => looping.Remove(source);
    public void SetVolume(SoundSource source, float volume) { }
    public bool IsPlaying(SoundSource source) => looping.Contains(source);
    public void Release(SoundSource source) => looping.Remove(source);
}

/// <summary>A screen script stand-in that writes down every call it gets by name.</summary>
public sealed class CallRecorder : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Down() => Calls.Add("Down");
    public void Up() => Calls.Add("Up");
    public void Up(int n) => Calls.Add($"Up {n}");
}

public static class TestKit
{
    /// <summary>The shipped content: found from the program as the game finds it, else from this
    /// source file (builds placed outside the work tree).</summary>
    public static string ContentRoot() => TestContent.Root;

    /// <summary>Screen pixel of a world point through the main camera.</summary>
    public static Vector2 Px(this Engine e, float x, float y) => e.MainCamera.WorldToScreen(new Vector3(x, y, 0));

    /// <summary>A button as the screens build it: a sprite with its three images, the kit's
    /// sounds, no collider (the button gives itself one).</summary>
    public static VorelButton AddButton(this Engine e, string name, Vector3 at, SceneObject? target,
        string touchUp = "", string touchDown = "", int number = 0, SceneObject? parent = null, string art = "btn-next")
    {
        var o = e.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Sprite = new Sprite { Art = art, Size = new Vector2(1.6f, 1.6f) };
        o.Sprite.Images.AddRange([art, art + "-down", art + "-pressed"]);
        var b = o.AddBehaviour<VorelButton>();
        b.targetObject = target;
        b.TouchUp = touchUp;
        b.TouchDown = touchDown;
        b.ObjectNumber = number;
        b.buttonUpSprite = art;
        b.buttonDownSprite = art + "-down";
        b.buttonPressedSprite = art + "-pressed";
        b.buttonDownSound = "button-down";
        b.buttonUpSound = "button-up";
        b.buttonPressedSound = "button-pressed";
        return b;
    }

    /// <summary>A click: down on one frame, up a few frames later, then time for the button to finish.</summary>
    public static void Click(this Engine e, Vector2 at, int holdFrames = 6, int afterFrames = 6)
    {
        e.Input.PressAt(at);
        e.StepFrames(holdFrames);
        e.Input.Release();
        e.StepFrames(afterFrames);
    }

    /// <summary>Frames stepped until the condition holds (or the limit passes).</summary>
    public static int FramesUntil(this Engine e, Func<bool> condition, int limit = 60 * 30)
    {
        for (int i = 1; i <= limit; i++)
        {
            e.Step();
            if (condition()) return i;
        }
        return -1;
    }
}
