using System.Numerics;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Which of a frame's draws the <see cref="Underlay"/> holds, and which to keep. A draw is kept
/// when it is a plain textured quad that has looked the same for a few frames and nothing drawn
/// before it that is not kept reaches its pixels: then the kept picture, with the other draws
/// drawn over it in their order, is pixel for pixel the frame. Held draws count only while the
/// rest their pixels depend on is as it was (<see cref="Setting"/>).
/// </summary>
internal sealed class KeptQuads
{
    /// <summary>What else the kept pixels depend on: the clear colour, the view's place (the
    /// scissor), the window size and the textures loaded (an id may be reused for other pixels).</summary>
    internal readonly record struct Setting(uint Clear, Vector2 Offset, Vector2 View, int Width, int Height, int ArtChanges);

    /// <summary>One draw of the frame, in painter's order. <paramref name="Keepable"/>: a plain
    /// textured quad, which <paramref name="Look"/> describes whole.</summary>
    internal readonly record struct Layer(QuadLook Look, bool Keepable, PixelBounds Bounds);

    /// <summary>Kept pictures are made again only when that keeps this much more of the window (a share of it).</summary>
    public const float WorthKeepingAgain = 0.02f;

    private readonly List<QuadLook> held = new();
    private Setting heldFor;
    private float heldArea;
    private readonly List<PixelBounds> drawnSoFar = new();

    /// <summary>Draws held (0: none).</summary>
    public int Count => held.Count;

    /// <summary>Marks the frame's draws that the held picture stands for and returns how many; 0
    /// (nothing marked) when any held draw is missing, a draw not held comes under one, or the
    /// setting has changed.</summary>
    public int Match(List<Layer> layers, Setting setting, List<bool> kept)
    {
        Fill(kept, layers.Count);
        if (held.Count == 0 || setting != heldFor) return 0;
        int j = 0;
        drawnSoFar.Clear();
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            if (j < held.Count && l.Keepable && l.Look.Equals(held[j]) && !OverlapsDrawn(l.Bounds))
            {
                kept[i] = true;
                j++;
            }
            else if (!l.Bounds.IsEmpty)
            {
                drawnSoFar.Add(l.Bounds);
            }
        }
        if (j == held.Count) return j;
        Fill(kept, layers.Count);
        return 0;
    }

    /// <summary>The draws worth keeping now: steady plain quads that no unkept draw before them
    /// reaches. Marks them in <paramref name="chosen"/> and returns the window area they cover.</summary>
    public float Choose(List<Layer> layers, List<bool> steady, List<bool> chosen)
    {
        Fill(chosen, layers.Count);
        drawnSoFar.Clear();
        float area = 0;
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            if (l.Keepable && steady[i] && l.Look.Texture != 0 && !OverlapsDrawn(l.Bounds))
            {
                chosen[i] = true;
                area += l.Bounds.Area;
            }
            else if (!l.Bounds.IsEmpty)
            {
                drawnSoFar.Add(l.Bounds);
            }
        }
        return area;
    }

    /// <summary>Whether a picture of the chosen draws is worth making, against what is held
    /// (<paramref name="matched"/>: how many of them this frame matched).</summary>
    public bool WorthMaking(int matched, float chosenArea, Setting setting) =>
        chosenArea > 0 && (matched == 0 || chosenArea > heldArea + WorthKeepingAgain * setting.Width * setting.Height);

    /// <summary>The chosen draws are held now, drawn under <paramref name="setting"/>.</summary>
    public void Hold(List<Layer> layers, List<bool> chosen, Setting setting)
    {
        held.Clear();
        heldArea = 0;
        for (int i = 0; i < layers.Count; i++)
        {
            if (!chosen[i]) continue;
            held.Add(layers[i].Look);
            heldArea += layers[i].Bounds.Area;
        }
        heldFor = setting;
    }

    public void Forget() => held.Clear();

    private bool OverlapsDrawn(PixelBounds b)
    {
        foreach (var d in drawnSoFar)
            if (d.Overlaps(b)) return true;
        return false;
    }

    private static void Fill(List<bool> flags, int count)
    {
        flags.Clear();
        for (int i = 0; i < count; i++) flags.Add(false);
    }
}
