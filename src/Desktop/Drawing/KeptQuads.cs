using System.Numerics;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Which of a frame's first quads the <see cref="Underlay"/> holds, and when to keep more: the
/// longest run of quads, from the bottom up, that the last three frames drew alike. Held quads
/// count only while everything else their pixels depend on is as it was (<see cref="Setting"/>).
/// </summary>
internal sealed class KeptQuads
{
    /// <summary>What else the kept pixels depend on: the clear colour, the view's place (the
    /// scissor), the window size and the textures loaded (an id may be reused for other pixels).</summary>
    internal readonly record struct Setting(uint Clear, Vector2 Offset, Vector2 View, int Width, int Height, int ArtChanges);

    private readonly List<QuadLook> held = new();
    private readonly List<QuadLook> previous = new();
    private int previousAgreed;
    private Setting heldFor;

    /// <summary>Quads held (0: none).</summary>
    public int Count => held.Count;

    /// <summary>How many of this frame's first quads are held: all that are, or 0 when any of them
    /// differs or the setting has changed.</summary>
    public int Matching(List<QuadLook> looks, Setting setting)
    {
        if (held.Count == 0 || setting != heldFor || looks.Count < held.Count) return 0;
        for (int i = 0; i < held.Count; i++)
            if (!looks[i].Equals(held[i])) return 0;
        return held.Count;
    }

    /// <summary>How many first quads are worth keeping: as many as this frame and the two before
    /// drew alike. Called once a frame with the frame's keepable first quads.</summary>
    public int Steady(List<QuadLook> looks)
    {
        int agreed = 0;
        while (agreed < looks.Count && agreed < previous.Count && looks[agreed].Equals(previous[agreed])) agreed++;
        int steady = Math.Min(agreed, previousAgreed);
        previousAgreed = agreed;
        previous.Clear();
        previous.AddRange(looks);
        return steady;
    }

    /// <summary>The first <paramref name="count"/> of <paramref name="looks"/> are held now, drawn under <paramref name="setting"/>.</summary>
    public void Hold(List<QuadLook> looks, int count, Setting setting)
    {
        held.Clear();
        for (int i = 0; i < count; i++) held.Add(looks[i]);
        heldFor = setting;
    }

    public void Forget() => held.Clear();
}
