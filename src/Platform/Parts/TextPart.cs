namespace LittleBaker.Platform.Parts;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text drawn in the game's font.</summary>
public sealed class TextPart
{
    private string value = "";

    public string Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            Changed?.Invoke(this);
        }
    }

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;
    public Color4 Color { get; set; } = Color4.White;
    public Color4 OutlineColor { get; set; } = new(0, 0, 0, 0);
    public TextAlign Align { get; set; } = TextAlign.Center;
    public int SortingOrder { get; set; }

    internal Action<TextPart>? Changed;
}
