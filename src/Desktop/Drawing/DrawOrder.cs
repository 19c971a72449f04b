namespace LittleBaker.Desktop.Drawing;

public enum DrawKind : byte { Sprite, Text, Particles }

/// <summary>One thing to draw this frame, with what decides its place in the painter's order.</summary>
public readonly record struct DrawItem(int SortingOrder, float Z, int Sequence, DrawKind Kind, int ObjectIndex);

/// <summary>The painter's order, back to front: sorting order (higher on top), then z (smaller z is
/// nearer the camera, so on top), then creation order.</summary>
public sealed class DrawOrder : IComparer<DrawItem>
{
    public static readonly DrawOrder Instance = new();

    public int Compare(DrawItem a, DrawItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        return a.Sequence.CompareTo(b.Sequence);
    }
}
