/*
 * Watches the picture for broken rules without stopping play: a fault is counted and play goes on.
 * Check is to be called once after each frame; it clears what it remembers when the screen number
 * changes, then runs the rules for screen 5, 7 or 8. Several rules compare this frame with earlier
 * ones through the fields below, so a skipped frame could hide a fault or make two separate
 * toppings look like one moment. The counts and first faults last across screens.
 */
using LittleBaker.Game.Decoration;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>What the child sees, checked on every frame: at most one decorating panel in view once
/// the panels stand still, at most one topping added in a frame, the strips inside their panels,
/// progress bars that never go down, the oven door open over the baked cake, and no hint pointing
/// at something that cannot be used. Each broken rule is counted with the first time it broke.</summary>
public sealed class PictureChecks
{
    /// <summary>
    /// These strings are the keys of the counts. Broke throws on a kind that is not listed here, so
    /// a new rule needs its name added first.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "panels in view", "toppings at once", "strip outside its panel", "bar went down", "door shut over the baked cake",
        "hint at something hidden",
    ];

    /// <summary>
    /// Local positions that tell what the arrow is pointing at, matched within 0.001. An arrow
    /// anywhere else is not judged.
    /// </summary>
    private static readonly Vector3 ArrowAtEggs = new(2.67f, 2.28f, 0);
    private static readonly Vector3 ArrowAtBowl = new(-3.35f, 1.21f, 0);
    /// <summary>
    /// Top is the highest local Y a strip may reach in its panel; the lowest is 0.
    /// </summary>
    private static readonly (string Name, float Top)[] Strips = [("lolipopSelection", 6.4f), ("buntySelection", 3f), ("hornsSelection", 5.8f)];

    private readonly Dictionary<string, int> counts = Kinds.ToDictionary(k => k, _ => 0);
    private readonly Dictionary<string, string> first = new();
    /// <summary>
    /// Toppings that were active at the last check, so that only newly shown ones count as added.
    /// </summary>
    private readonly HashSet<SceneObject> shownToppings = new();
    private int screen = -1;
    /// <summary>
    /// The furthest the bar has been on this screen; -1 until it is first seen.
    /// </summary>
    private float bar = -1;
    private bool bakedAndOpened;
    private bool sawBaking;
    private Scene7? s7;

    public IReadOnlyDictionary<string, int> Counts => counts;
    public int Total => counts.Values.Sum();
    public string? First => first.Count == 0 ? null : string.Join("; ", first.Select(p => $"{p.Key}: {p.Value}"));

    public string Report() => string.Join(", ", Kinds.Select(k => $"{k} {counts[k]}"));

    public void Check(Engine e)
    {
        if (e.CurrentScreen != screen)
        {
            screen = e.CurrentScreen;
            bar = -1;
            bakedAndOpened = false;
            sawBaking = false;
            shownToppings.Clear();
            // Looked up only on arrival. If it is not found then, the decorating rules stay off
            // until the screen number changes.
            s7 = screen == 8 ? e.Find("Action")?.GetBehaviour<Scene7>() : null;
        }
        switch (screen)
        {
            case 5:
                Bar(e);
                BatterArrow(e);
                break;
            case 7:
                Oven(e);
                break;
            case 8:
                if (s7 is { IsRemoved: false }) Decorating(e, s7);
                break;
        }
    }

    /// <summary>
    /// A fault is counted on every frame it lasts, so the totals are frames and not separate
    /// events. TryAdd keeps only the earliest description of each kind.
    /// </summary>
    private void Broke(Engine e, string kind, string what)
    {
        counts[kind]++;
        first.TryAdd(kind, $"screen {e.CurrentScreen} at {e.Time:F2} s: {what}");
    }

    private void Bar(Engine e)
    {
        if (e.Find("bar") is not { } b) return;
        float x = b.LocalScale.X;
        if (bar >= 0 && x < bar - 1e-4f) Broke(e, "bar went down", $"from {bar:F3} to {x:F3}");
        // Keeping the maximum means a dip is reported until it is made good: 0.5, 0.4, 0.45 counts
        // two faults, not one.
        bar = MathF.Max(bar, x);
    }

    // The arrow at the eggs or at the bowl only while that can be picked up.
    private void BatterArrow(Engine e)
    {
        if (e.Find("arrow") is not { } arrow) return;
        var at = arrow.LocalPosition;
        if (Vector3.Distance(at, ArrowAtEggs) < 1e-3f)
        {
            // One movable egg is enough to justify the arrow.
            bool eggReady = false;
            foreach (var name in (string[])["Egg1", "Egg2", "Egg3"])
                eggReady |= e.Find(name)?.GetBehaviour<Drag>() != null;
            if (!eggReady) Broke(e, "hint at something hidden", "the arrow at the eggs, none of which can be moved");
        }
        else if (Vector3.Distance(at, ArrowAtBowl) < 1e-3f && e.Find("bowl")?.GetBehaviour<Drag>() == null)
        {
            Broke(e, "hint at something hidden", "the arrow at the bowl, which cannot be moved");
        }
    }

    private void Oven(Engine e)
    {
        if (e.Find("Action")?.GetBehaviour<LittleBaker.Game.Baking.Scene6>() is not { } s6) return;
        // The countdown is also 0 before baking starts, so only having seen it above 0 tells a
        // baked cake from one not yet in the oven.
        if (s6.Countdown > 0) sawBaking = true;
        bool open = e.Find("door") != null;
        // Stays set for the rest of the screen. The door may still be shut when the countdown
        // ends; the rule begins with the first frame it is found open.
        if (sawBaking && s6.Countdown == 0 && open) bakedAndOpened = true;
        if (bakedAndOpened && !open) Broke(e, "door shut over the baked cake", "the door closed again");
    }

    private void Decorating(Engine e, Scene7 s7)
    {
        var boxes = s7.selectiomMenue;
        bool still = true;
        int inView = 0;
        foreach (var box in boxes)
        {
            // Any tween on any panel puts off the count, since one panel may be leaving while the
            // next comes in.
            if (e.Tweens.HasAny(box)) still = false;
            if (box.LocalPosition.X > -6f) inView++;
        }
        if (still && inView > 1) Broke(e, "panels in view", $"{inView} panels");

        int added = 0;
        foreach (var list in (List<SceneObject>[])[s7.flower_top, s7.lolipop_top, s7.horn_top, s7.bunty_top, s7.balone_top, s7.horse_top, s7.iceCream_top])
            foreach (var t in list)
            {
                if (t.IsDestroyed) continue;
                // Its own flag: a cake shown again shows all it carries at once, and adds nothing.
                if (t.ActiveSelf) { if (shownToppings.Add(t)) added++; }
                else shownToppings.Remove(t);
            }
        if (added > 1) Broke(e, "toppings at once", $"{added} toppings in one frame");

        foreach (var (name, top) in Strips)
        {
            // Judged only when exactly one object has the name and it has a parent; none or
            // several are passed over.
            if (e.FindAll(name) is not [var strip] || strip.Parent == null) continue;
            var p = strip.LocalPosition;
            // The strip may move only up and down. With a top of 6.4, a Y of 6.4005 passes and 6.5
            // is a fault.
            if (MathF.Abs(p.X) > 1e-3f || p.Y < -1e-3f || p.Y > top + 1e-3f) Broke(e, "strip outside its panel", $"{name} at local {p}");
        }

        if (boxes.Count > 0)
        {
            // Open means the first panel rests at local X -3.8; while it is still sliding it
            // counts as away.
            bool creamOpen = MathF.Abs(boxes[0].LocalPosition.X + 3.8f) < 1e-3f;
            if (Visible(e.Find("arrow")) && !creamOpen)
                Broke(e, "hint at something hidden", "the arrow with the cream panel away");
            var knife = e.Find("knifeCream");
            // With the panel away the hand may still show while the knife is the object being
            // pressed.
            if (Visible(s7.Handindication) && !creamOpen && (knife == null || e.PressedObject != knife))
                Broke(e, "hint at something hidden", "the cream hand with no knife in view");
        }
    }

    /// <summary>
    /// False for null, for an object without a sprite and for one faded to zero alpha. It does not
    /// ask whether the camera can see the place.
    /// </summary>
    private static bool Visible(SceneObject? o) => o is { ActiveInHierarchy: true, IsDestroyed: false } && o.Sprite is { Color.A: > 0f };
}
