namespace LittleBaker.Game.Decoration;

/// <summary>Keeps the decorating screen's hints on things the child can use now: the arrow at the
/// first cream shows only while the cream panel is open, and the cream hand only while the knife
/// it starts from is in view (its panel open, or the knife in the finger). A hint is hidden by its
/// picture alone, so the rules that show, move and switch it off work as before.</summary>
internal sealed class DecorationHints
{
    private SceneObject? arrow;
    private SceneObject? knife;
    private bool looked;

    public void Update(Scene7 s7)
    {
        if (s7.selectiomMenue.Count == 0) return;
        if (!looked)
        {
            looked = true;
            arrow = s7.Find("arrow");
            knife = s7.Find("knifeCream");
        }
        var creams = s7.selectiomMenue[0];
        // A panel asked away is treated as gone at once: it starts to move later in this frame.
        bool open = Scene7.IsOpen(creams) && !s7.Engine.Tweens.HasAny(creams);
        Show(arrow, open);
        bool knifeInView = open || (knife != null && s7.Engine.PressedObject == knife);
        Show(s7.Handindication, knifeInView);
    }

    /// <summary>Whether a hint can be seen: active, and its picture not hidden.</summary>
    internal static bool Visible(SceneObject? hint) =>
        hint is { ActiveInHierarchy: true, IsDestroyed: false } && hint.Sprite is { Color.A: > 0f };

    private static void Show(SceneObject? hint, bool on)
    {
        if (hint?.Sprite is not { } sprite) return;
        var c = sprite.Color;
        float a = on ? 1f : 0f;
        if (c.A != a) sprite.Color = new Color4(c.R, c.G, c.B, a);
    }
}
