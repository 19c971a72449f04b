using LittleBaker.Platform.Scene;

namespace LittleBaker.Desktop.Drawing;

/// <summary>How long each draw (an object's sprite, or its extending picture) has looked the same,
/// frame to frame: a draw is steady once three frames in a row drew it alike.</summary>
internal sealed class SteadyLooks
{
    public const int Frames = 3;

    private Dictionary<(SceneObject, bool), (QuadLook Look, int Frames)> now = new(), before = new();

    /// <summary>Called once a frame, before the first <see cref="See"/>.</summary>
    public void NextFrame()
    {
        (now, before) = (before, now);
        now.Clear();
    }

    /// <summary>Records this frame's look of the object's draw; true when it is steady.</summary>
    public bool See(SceneObject o, bool backdrop, in QuadLook look)
    {
        int frames = before.TryGetValue((o, backdrop), out var was) && was.Look.Equals(look) ? was.Frames + 1 : 1;
        now[(o, backdrop)] = (look, frames);
        return frames >= Frames;
    }
}
