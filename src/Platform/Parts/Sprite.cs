using System.Numerics;

namespace LittleBaker.Platform.Parts;

/// <summary>A picture drawn at its object's world transform. <see cref="Art"/> names an art file
/// without extension; <see cref="Images"/> is the sprite's set of named images for swaps by id.</summary>
public sealed class Sprite
{
    public string Art { get; set; } = "";
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>0..1 within the picture, (0.5, 0.5) is the centre; y grows upward.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Color4 Color { get; set; } = Color4.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    /// <summary>How the picture continues beyond its sides (x) and its top and bottom (y) in a
    /// window wider or taller than the view; only pictures that extend are drawn outside the view.</summary>
    public SpriteExtend ExtendX { get; set; }
    public SpriteExtend ExtendY { get; set; }
    public List<string> Images { get; } = new();
    /// <summary>When set, drawings show the sprite as spread by an object (see <see cref="SpreadReveal"/>).</summary>
    public SpreadReveal? Spread { get; set; }

    /// <summary>Id of the named image in <see cref="Images"/>, or -1.</summary>
    public int ImageId(string name)
    {
        for (int i = 0; i < Images.Count; i++)
            if (Images[i] == name) return i;
        return -1;
    }

    public void SetImage(int id)
    {
        if (id >= 0 && id < Images.Count) Art = Images[id];
    }
}
