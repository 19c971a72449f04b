using LittleBaker.Game.Decoration;
using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Guide;

/// <summary>Reads what the current screen shows — which objects are active, which carry a drag,
/// which buttons are switched on, whether the next button has come into view, the oven's timer —
/// and says what a child would do next. It keeps no memory of its own and reads none of the
/// scripts', so it answers for any state a child may have left the screen in.</summary>
public static class NextStep
{
    // The part of the world the camera shows, a little inside its edges.
    private const float ViewHalfWidth = 7.1f;
    private const float ViewHalfHeight = 4f;

    // Where the drag rules stir, sift and mix (the zones' middles), as positions of the dragged object.
    private static readonly Vector3 PanMiddle = new(-1.46f, -0.56f, 0);
    private static readonly Vector3 BowlMiddle = new(0.03f, 1.32f, 0);

    // The knife spreads where the cake is, as a position of the knife.
    private static readonly Vector3 CakeMiddle = new(-0.03f, 0.1f, 0);

    private const float StirSeconds = 2.4f;
    private const float SpreadSeconds = 2.0f;
    private const float SiftSeconds = 3.2f;
    private const float MixSeconds = 1.0f;
    private const float DropSeconds = 0.2f;

    public static GuideStep? For(Engine engine) => For(engine, default);

    public static GuideStep? For(Engine engine, GuideChoices choices)
    {
        if (engine.QuitRequested) return null;
        if (engine.RequestedScreen != null || HandOverUnderWay(engine)) return GuideStep.Wait();
        return engine.CurrentScreen switch
        {
            0 => Title(engine),
            1 => GuideStep.Wait(),
            2 => Press(engine, choices.Cake == 2 ? "CakeButton2" : "CakeButton1"),
            3 => NextButton(engine, "NextButton"),
            4 => Stove(engine),
            5 => Batter(engine),
            6 => Pour(engine),
            7 => Oven(engine),
            8 => Decorate(engine),
            9 => NextButton(engine, "OkButton"),
            10 => Finale(engine, choices),
            _ => null,
        };
    }

    /// <summary>The middle of the object's collider, else its position.</summary>
    public static Vector3 GrabPoint(SceneObject o)
    {
        if (o.Collider == null) return o.Position;
        var b = o.Collider.WorldBounds();
        return (b.Min + b.Max) * 0.5f;
    }

    /// <summary>Where the pointer presses the object: the middle of its collider, or, when something
    /// lies over the middle, the reachable point of the collider nearest to it; as a child grabs
    /// the part that shows.</summary>
    public static Vector3 PressPoint(Engine engine, SceneObject o)
    {
        var centre = GrabPoint(o);
        if (o.Collider == null || Reaches(engine, o, centre)) return centre;
        var b = o.Collider.WorldBounds();
        var best = centre;
        float bestDistance = float.MaxValue;
        const int Grid = 7;
        for (int i = 0; i < Grid; i++)
        {
            for (int j = 0; j < Grid; j++)
            {
                var p = new Vector3(
                    b.Min.X + (b.Max.X - b.Min.X) * (i + 0.5f) / Grid,
                    b.Min.Y + (b.Max.Y - b.Min.Y) * (j + 0.5f) / Grid,
                    centre.Z);
                float d = Vector3.DistanceSquared(p, centre);
                if (d < bestDistance && InView(p) && Reaches(engine, o, p))
                {
                    best = p;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    private static bool Reaches(Engine engine, SceneObject o, Vector3 world)
    {
        var ray = engine.MainCamera.ScreenPointToRay(engine.MainCamera.WorldToScreen(world));
        return engine.Physics.Raycast(ray, out var hit) && hit.Collider.Owner == o;
    }

    private static GuideStep? Title(Engine engine)
    {
        // A grown-ups' card is closed by its cross: the check is for a grown-up, never for the solver.
        if (GrownUps.GrownUps.IsOpen(engine)) return CloseGrownUps(engine);
        var dialog = engine.Find("ExitDialog");
        if (dialog != null && engine.Tweens.IsRunning(dialog, TweenKind.Move)) return GuideStep.Wait();
        if (dialog != null && InView(dialog.Position)) return Press(engine, "btnNo");
        return Press(engine, "btnPlay");
    }

    private static GuideStep? Stove(Engine engine)
    {
        if (ButtonOn(engine, "ExuateButton") != null) return Press(engine, "ExuateButton");
        if (ButtonOn(engine, "Buttons") != null) return Press(engine, "Buttons");
        if (ButtonOn(engine, "Buttons1") != null && engine.Find("Knob2On") == null) return Press(engine, "Buttons1");

        if (Draggable(engine.Find("Lighter")) is { } lighter)
        {
            var burner = engine.Find(engine.Find("fir1") == null ? "Burner1" : "Burner2");
            var fire = lighter.Children.FirstOrDefault(c => c.Name == "fire");
            if (burner != null && fire != null)
            {
                // The flame, not the lighter, has to reach the burner.
                var flameFromGrab = GrabPoint(fire) - GrabPoint(lighter);
                return DragTo(engine, lighter, GrabPoint(burner) - flameFromGrab, DropSeconds);
            }
        }
        if (Draggable(engine.Find("pan")) is { } pan && engine.Find("StovePlace") is { } place)
            return DragTo(engine, pan, GrabPoint(place), DropSeconds);
        if (Draggable(engine.Find("Choco")) is { } choco && engine.Find("PanInside") is { } inside)
            return DragTo(engine, choco, GrabPoint(inside), DropSeconds);
        if (Draggable(engine.Find("Spoon")) is { } spoon)
            return MoveObjectTo(engine, spoon, PanMiddle, StirSeconds);
        return NextButton(engine, "NextButton");
    }

    private static GuideStep? Batter(Engine engine)
    {
        foreach (var name in (string[])["Egg1", "Egg2", "Egg3"])
            if (Draggable(engine.Find(name)) is { } egg && engine.Find("EggTrigger") is { } eggs)
                return DragTo(engine, egg, GrabPoint(eggs), DropSeconds);
        // The flour gives the first egg its drag as soon as it pours, so the eggs come first.
        if (Draggable(engine.Find("fpot")) is { } pot && !Full(engine.Find("FlourInBowl")))
            return MoveObjectTo(engine, pot, BowlMiddle, SiftSeconds);
        if (Draggable(engine.Find("bowl")) is { } bowl && engine.Find("BowlTarget") is { } target)
            return DragTo(engine, bowl, GrabPoint(target), DropSeconds);
        if (Draggable(engine.Find("Mixer")) is { } mixer)
            return MoveObjectTo(engine, mixer, BowlMiddle, MixSeconds);
        return NextButton(engine, "NextButton");
    }

    private static GuideStep? Pour(Engine engine)
    {
        if (Draggable(engine.Find("Red baowl")) is { } bowl && engine.Find("PourTarget") is { } target)
            return DragTo(engine, bowl, GrabPoint(target), DropSeconds);
        return NextButton(engine, "NextButton");
    }

    private static GuideStep? Oven(Engine engine)
    {
        if (Draggable(engine.Find("baowl")) is { } tin && InView(GrabPoint(tin)) && engine.Find("OvenTrigger") is { } oven)
            return DragTo(engine, tin, GrabPoint(oven), DropSeconds);

        bool baked = engine.Find("Timer")?.Text?.Value == "0";
        bool tinInside = false;
        SceneObject? cakeToTake = null;
        foreach (var o in engine.FindAll("baowl1"))
        {
            // The tin in the oven, not the cake already on the rack or carried away.
            if (!o.ActiveInHierarchy || MathF.Abs(o.Position.X - 0.5f) > 1f) continue;
            tinInside = true;
            if (Draggable(o) != null) cakeToTake = o;
        }

        if (engine.Find("DoorClosed") != null)
        {
            if (engine.Find("beans") != null) return GuideStep.Wait();
            // The shut door's cover lies over everything in the oven.
            if (baked && tinInside && ButtonOn(engine, "cover") != null) return Press(engine, "cover");
            if (!baked && tinInside && ButtonOn(engine, "Buttons") != null) return Press(engine, "Buttons");
        }
        else
        {
            if (cakeToTake != null && engine.Find("CakeTarget") is { } rack)
                return DragTo(engine, cakeToTake, GrabPoint(rack), DropSeconds);
            if (!baked && tinInside && ButtonOn(engine, "door") != null) return Press(engine, "door");
        }
        return NextButton(engine, "NextButton");
    }

    private static GuideStep? Decorate(Engine engine)
    {
        if (engine.Find("NextButton") is { } next && InView(next.Position)) return NextButton(engine, "NextButton");
        // A cream on the cake first, as the arrow asks: a cream chosen, then spread with the knife.
        if (!CreamSpread(engine) && engine.Find("BoxCream") is { } creams && !engine.Tweens.IsRunning(creams, TweenKind.Move)
            && InView(creams.Position))
        {
            // Tabs pressed in quick succession can leave panels lying over one another; a tab
            // press below sorts them out again.
            if (engine.Find("Handcream") != null && Draggable(engine.Find("knifeCream")) is { } knife && Uncovered(engine, knife))
                return MoveObjectTo(engine, knife, CakeMiddle, SpreadSeconds);
            if (ButtonOn(engine, "Cream1") is { } cream && Uncovered(engine, cream.Owner)) return Press(engine, "Cream1");
        }
        // A panel on its way is waited for: another tab pressed now would send it back.
        if (engine.Find("Action")?.GetBehaviour<Scene7>() is { } s7 && s7.selectiomMenue.Any(engine.Tweens.HasAny))
            return GuideStep.Wait();
        // The next button comes with the ninth press on a tab, whichever tabs they were.
        for (int i = 1; i <= 9; i++)
        {
            var tab = engine.Find("Tab" + i);
            if (tab?.GetBehaviour<VorelButton>() is { Enabled: true } b && Uncovered(engine, tab))
                return b.buttonDown ? GuideStep.Wait() : GuideStep.Tap(tab.Name);
        }
        return GuideStep.Wait();
    }

    private static GuideStep? Finale(Engine engine, GuideChoices choices)
    {
        if (GrownUps.GrownUps.IsOpen(engine)) return CloseGrownUps(engine);
        var group = engine.Find("ButtonGroup");
        if (group == null) return GuideStep.Wait();
        if (engine.Tweens.IsRunning(group, TweenKind.Move) || !InView(group.Position)) return GuideStep.Wait();
        return Press(engine, choices.PlayAgain ? "PlayAgainButton" : "HomeButton");
    }

    /// <summary>A tap on the next button once it is in view and still; a wait while it is on its way.</summary>
    private static GuideStep NextButton(Engine engine, string name)
    {
        var button = engine.Find(name);
        if (button == null || !InView(button.Position) || engine.Tweens.IsRunning(button, TweenKind.Move)) return GuideStep.Wait();
        return Press(engine, name);
    }

    private static GuideStep CloseGrownUps(Engine engine) =>
        engine.Find("GrownUpsCross") is { } cross && InView(cross.Position) ? GuideStep.Tap(cross.Name) : GuideStep.Wait();

    private static GuideStep Press(Engine engine, string name)
    {
        var b = ButtonOn(engine, name);
        if (b == null || b.buttonDown || !InView(b.Owner.Position)) return GuideStep.Wait();
        return GuideStep.Tap(name);
    }

    /// <summary>A drag that brings the middle of the object's collider to a place; the pointer goes
    /// where that puts the point it pressed.</summary>
    private static GuideStep DragTo(Engine engine, SceneObject o, Vector3 centreTarget, float hold)
    {
        // Something still moving it (sliding in, flying back, gliding home) is waited out.
        if (engine.Tweens.IsRunning(o, TweenKind.Move) || o.GetBehaviour<GlideHome>() != null || !InView(GrabPoint(o))) return GuideStep.Wait();
        var pointerTarget = centreTarget + (PressPoint(engine, o) - GrabPoint(o));
        return new GuideStep(StepKind.Drag, o.Name, Flat(pointerTarget), hold);
    }

    /// <summary>A drag that brings the object itself (its position, not its collider's middle) to a place.</summary>
    private static GuideStep MoveObjectTo(Engine engine, SceneObject o, Vector3 objectTarget, float hold) =>
        DragTo(engine, o, objectTarget + (GrabPoint(o) - o.Position), hold);

    private static VorelButton? ButtonOn(Engine engine, string name) =>
        engine.Find(name)?.GetBehaviour<VorelButton>() is { Enabled: true } b ? b : null;

    private static SceneObject? Draggable(SceneObject? o)
    {
        if (o == null || !o.ActiveInHierarchy) return null;
        if (o.GetBehaviour<Drag>() is { Enabled: true, IsRemoved: false }) return o;
        if (o.GetBehaviour<DragScene7>() is { Enabled: true, IsRemoved: false }) return o;
        return null;
    }

    /// <summary>Some part of the object can be pressed.</summary>
    private static bool Uncovered(Engine engine, SceneObject o) => Reaches(engine, o, PressPoint(engine, o));

    private static bool CreamSpread(Engine engine)
    {
        for (int i = 1; i <= 4; i++)
            foreach (var layer in engine.FindAll("cake_cream" + i))
                if (layer.Sprite is { } sprite && sprite.Color.A >= 1f) return true;
        return false;
    }

    private static bool Full(SceneObject? layer) => layer != null && layer.LocalScale.Y > 0.999f;

    /// <summary>The fanfare of a finished screen is playing: the hand-over is under way.</summary>
    private static bool HandOverUnderWay(Engine engine) => engine.Find("lvlcmp")?.Particles?.IsPlaying == true;

    internal static bool InView(Vector3 p) => MathF.Abs(p.X) <= ViewHalfWidth && MathF.Abs(p.Y) <= ViewHalfHeight;

    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0);
}
