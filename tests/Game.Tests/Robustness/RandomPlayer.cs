/*
 * Plays a GuidedGame at random through its input alone, so that the tests meet states no tidy
 * player would leave. Play asks NextAction for one gesture after another; a gesture is an iterator
 * that changes the input, then yields once for each frame it wants, and Play steps the game at
 * each yield. Gestures aim by reading the engine's live objects and turn world points into window
 * pixels through the camera. One seeded generator makes all the choices, so a seed repeats its
 * play only while the order and number of draws stay the same.
 */
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Robustness;

/// <summary>A small child at the mouse, seeded: taps anywhere and on things, presses that stay down,
/// drags short and long, fast and slow, onto the targets and off them, held still, flung out of the
/// window, flicked onto a target in a frame or two; buttons tapped in a hurry; the back key held;
/// rests in between. Only the pointer and the back key, as a child has.</summary>
public sealed class RandomPlayer
{
    private readonly GuidedGame game;
    /// <summary>
    /// Shared by all the gestures: one draw added or taken away anywhere changes everything that
    /// follows for the same seed.
    /// </summary>
    private readonly Random rng;
    /// <summary>
    /// Holds at most 12 notes, oldest first; Note drops the rest.
    /// </summary>
    private readonly Queue<string> recent = new();

    public RandomPlayer(GuidedGame game, int seed)
    {
        this.game = game;
        rng = new Random(seed);
    }

    /// <summary>
    /// The property has the name of its type, so Engine.Input reaches this game's engine while
    /// Engine.FixedStep is read from the type.
    /// </summary>
    private Engine Engine => game.Engine;

    /// <summary>The last few actions, for the report of a failure.</summary>
    public string Recent => string.Join("; ", recent);

    /// <summary>Plays for about <paramref name="seconds"/>; stops early when the screen changes, the
    /// game quits or a rule breaks. The pointer and the back key are up when it returns.</summary>
    public void Play(double seconds)
    {
        // Remembered so that a change of screen ends the play at the very frame it happens.
        int screen = Engine.CurrentScreen;
        // Game time, looked at only between gestures, so the last gesture may run past it.
        double until = Engine.Time + seconds;
        // The report then covers this call alone.
        recent.Clear();
        while (Engine.Time < until)
        {
            // The clock moves only at a yield, so each gesture has to yield at least one frame;
            // one that yielded nothing would leave the outer loop turning with time standing
            // still.
            foreach (var _ in NextAction())
            {
                game.Step();
                // Leaves both loops at once and drops the gesture half done, perhaps with the
                // pointer, a touch or the back key still down.
                if (Engine.CurrentScreen != screen || Engine.QuitRequested || game.Broken != null) goto done;
            }
        }
    // Lets go of whatever an abandoned gesture still holds. No frame is stepped after this, so the
    // game first sees the release in the caller's next frame, and a button under the pointer can
    // still answer then.
    done:
        Engine.Input.ClearTouches();
        Engine.Input.MultiTouch = false;
        Engine.Input.BackHeld = false;
        Engine.Input.Release();
    }

    /// <summary>
    /// The bounds add up, so a share is the gap between two of them: drags take 55 to 85, which is
    /// 31 in 100, while a flick takes only 85 short of 88, which is 2. Moving a bound changes the
    /// gesture a seed gives.
    /// </summary>
    private IEnumerable<bool> NextAction()
    {
        int pick = rng.Next(100);
        return pick switch
        {
            < 10 => Rest(),
            < 25 => Tap(RandomPoint()),
            < 45 => TapThing(),
            < 55 => Press(),
            < 86 => DragThing(),
            < 88 => Flick(),
            < 90 => QuickButtons(),
            < 93 => Back(),
            < 96 => Taps(),
            < 98 => TwoFingers(),
            _ => TwoButtons(),
        };
    }

    /// <summary>
    /// Between 0.1 and 1.5 seconds with the input left alone. QuickButtons and TwoButtons also fall
    /// back on it when too few buttons are in view.
    /// </summary>
    private IEnumerable<bool> Rest()
    {
        double s = 0.1 + rng.NextDouble() * 1.4;
        Note($"rest {s:F1}");
        return Frames(s);
    }

    /// <summary>
    /// Goes to a random point when nothing in view can be touched.
    /// </summary>
    private IEnumerable<bool> TapThing()
    {
        var thing = Thing();
        return thing == null ? Tap(RandomPoint()) : Tap(NearGrab(thing), thing.Name);
    }

    /// <summary>
    /// Two frames: the first sees the press, the second the release. Without the yield between them
    /// no frame would see the pointer held.
    /// </summary>
    private IEnumerable<bool> Tap(Vector3 at, string? what = null)
    {
        Note($"tap {what ?? Show(at)}");
        Engine.Input.PressAt(Screen(at));
        yield return true;
        Engine.Input.Release();
        yield return true;
    }

    /// <summary>
    /// Two to six taps, one frame down and one up. The point is chosen once, so if the thing moves
    /// away the later taps land where it was.
    /// </summary>
    private IEnumerable<bool> Taps()
    {
        var thing = Thing();
        var at = thing != null ? NearGrab(thing) : RandomPoint();
        int n = 2 + rng.Next(5);
        Note($"{n} quick taps on {thing?.Name ?? Show(at)}");
        for (int i = 0; i < n; i++)
        {
            Engine.Input.PressAt(Screen(at));
            yield return true;
            Engine.Input.Release();
            yield return true;
        }
    }

    /// <summary>
    /// Held still for 0.2 to 3.2 seconds, on top of the frame that sees the press.
    /// </summary>
    private IEnumerable<bool> Press()
    {
        var thing = Thing();
        var at = thing != null ? NearGrab(thing) : RandomPoint();
        double s = 0.2 + rng.NextDouble() * 3;
        Note($"press {thing?.Name ?? Show(at)} for {s:F1}");
        Engine.Input.PressAt(Screen(at));
        yield return true;
        foreach (var f in Frames(s)) yield return f;
        Engine.Input.Release();
        yield return true;
    }

    /// <summary>Two fingers on a touch screen: the first is also the mouse, as the window reports it.</summary>
    private IEnumerable<bool> TwoFingers()
    {
        var a = Thing() is { } t1 ? NearGrab(t1) : RandomPoint();
        var b = Thing() is { } t2 ? NearGrab(t2) : RandomPoint();
        return TwoFingers(a, b, rng.Next(1, 30), rng.Next(0, 30), $"{Show(a)} and {Show(b)}");
    }

    /// <summary>
    /// The first finger is down for firstFrames frames and the second for secondFrames more. With 3
    /// and 2, three frames see both, two see the second alone, and the sixth sees it end.
    /// </summary>
    private IEnumerable<bool> TwoFingers(Vector3 a, Vector3 b, int firstFrames, int secondFrames, string what)
    {
        Note($"two fingers at {what}, up after {firstFrames} and {firstFrames + secondFrames} frames");
        var input = Engine.Input;
        input.MultiTouch = true;
        input.PressAt(Screen(a));
        input.SetTouch(new LittleBaker.Platform.Input.Touch(0, Screen(a), LittleBaker.Platform.Input.TouchPhase.Began));
        input.SetTouch(new LittleBaker.Platform.Input.Touch(1, Screen(b), LittleBaker.Platform.Input.TouchPhase.Began));
        yield return true;
        for (int i = 1; i < firstFrames; i++) yield return true;
        input.Release();
        input.SetTouch(new LittleBaker.Platform.Input.Touch(0, Screen(a), LittleBaker.Platform.Input.TouchPhase.Ended));
        // With no extra frames both touches end before the same step, which is what TwoButtons
        // needs.
        if (secondFrames == 0) input.SetTouch(new LittleBaker.Platform.Input.Touch(1, Screen(b), LittleBaker.Platform.Input.TouchPhase.Ended));
        yield return true;
        if (secondFrames > 0)
        {
            // Starts at 1 because the frame in which the first finger lifted already counts as one
            // of the second's.
            for (int i = 1; i < secondFrames; i++) yield return true;
            input.SetTouch(new LittleBaker.Platform.Input.Touch(1, Screen(b), LittleBaker.Platform.Input.TouchPhase.Ended));
            yield return true;
        }
        // Only after a frame has seen the last touch end; cleared sooner, that ending would be
        // lost.
        input.ClearTouches();
        input.MultiTouch = false;
    }

    /// <summary>Two buttons tapped together, both fingers lifted in the same frame: home and play
    /// again, OK and home, play and rate...</summary>
    private IEnumerable<bool> TwoButtons()
    {
        var buttons = new List<SceneObject>();
        foreach (var o in Engine.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && Guide.NextStep.InView(o.Position)
                && o.GetBehaviour<LittleBaker.Game.Interaction.VorelButton>() is { Enabled: true })
                buttons.Add(o);
        if (buttons.Count < 2) return Rest();
        // Picks two different buttons without trying again: j is drawn from one fewer and steps
        // over i. With three buttons and i = 1, a draw of 0 stays 0 and a draw of 1 becomes 2.
        int i = rng.Next(buttons.Count), j = rng.Next(buttons.Count - 1);
        if (j >= i) j++;
        return TwoFingers(Flat(Guide.NextStep.GrabPoint(buttons[i])), Flat(Guide.NextStep.GrabPoint(buttons[j])),
            rng.Next(1, 12), 0, $"{buttons[i].Name} and {buttons[j].Name}");
    }

    /// <summary>
    /// Held for 0.05 to 1.55 seconds, then one frame with the key up so that the game sees it let
    /// go.
    /// </summary>
    private IEnumerable<bool> Back()
    {
        double s = 0.05 + rng.NextDouble() * 1.5;
        Note($"back {s:F1}");
        Engine.Input.BackHeld = true;
        foreach (var f in Frames(s)) yield return f;
        Engine.Input.BackHeld = false;
        yield return true;
    }

    /// <summary>
    /// One to three legs under a single press, each with its own destination and speed, so a thing
    /// can cross one target on its way to another.
    /// </summary>
    private IEnumerable<bool> DragThing()
    {
        var thing = Thing();
        var from = thing != null ? NearGrab(thing) : RandomPoint();
        int legs = 1 + rng.Next(3);
        Note($"drag {thing?.Name ?? Show(from)} over {legs}");
        Engine.Input.PressAt(Screen(from));
        yield return true;
        // One drag in three rests up to 0.6 seconds on the thing before moving.
        if (rng.Next(3) == 0)
            foreach (var f in Frames(rng.NextDouble() * 0.6)) yield return f;

        var at = from;
        for (int leg = 0; leg < legs; leg++)
        {
            var to = Destination();
            // From a flick to a slow crawl, or a jump in one frame.
            float speed = rng.Next(6) == 0 ? 1000f : (float)(0.8 + rng.NextDouble() * rng.NextDouble() * 40);
            // Each leg has its own note, so a drag of three legs takes four of the twelve kept.
            Note($"to {Show(to)} at {speed:F0}");
            while (at != to)
            {
                var way = to - at;
                float stepLength = speed * Engine.FixedStep;
                // The last step lands exactly on the destination; the loop compares for equality
                // and might never end if rounding left the point just beside it.
                at = way.Length() <= stepLength ? to : at + Vector3.Normalize(way) * stepLength;
                Engine.Input.MoveTo(Screen(at));
                yield return true;
            }
            // Half the legs end in a wait of up to 4 seconds; the product of two draws makes short
            // waits likelier.
            if (rng.Next(2) == 0)
                foreach (var f in Frames(rng.NextDouble() * rng.NextDouble() * 4)) yield return f;
        }
        Engine.Input.Release();
        yield return true;
    }

    /// <summary>Something that can be carried, flung onto a target within a frame or two.</summary>
    private IEnumerable<bool> Flick()
    {
        var carried = new List<SceneObject>();
        foreach (var o in Engine.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && Guide.NextStep.InView(o.Position)
                && (o.GetBehaviour<LittleBaker.Game.Interaction.Drag>() != null || o.GetBehaviour<LittleBaker.Game.Decoration.DragScene7>() != null))
                carried.Add(o);
        // Needs both something to carry and a target; otherwise an ordinary drag takes its place.
        if (carried.Count == 0 || Triggers() is not { Count: > 0 } triggers) return DragThing();
        var thing = carried[rng.Next(carried.Count)];
        var to = Flat(Guide.NextStep.GrabPoint(triggers[rng.Next(triggers.Count)]));
        return Fling(NearGrab(thing), to, 1 + rng.Next(2), thing.Name);
    }

    private IEnumerable<bool> Fling(Vector3 from, Vector3 to, int frames, string what)
    {
        Note($"flick {what} to {Show(to)} in {frames}");
        Engine.Input.PressAt(Screen(from));
        yield return true;
        for (int i = 1; i <= frames; i++)
        {
            // In two frames the pointer is seen halfway and then on the target; in one it is seen
            // only on the target. Either way one frame passes there before the release.
            Engine.Input.MoveTo(Screen(Vector3.Lerp(from, to, i / (float)frames)));
            yield return true;
        }
        Engine.Input.Release();
        yield return true;
    }

    /// <summary>Several buttons in view tapped one after the other, a few frames apart.</summary>
    private IEnumerable<bool> QuickButtons()
    {
        var buttons = new List<SceneObject>();
        foreach (var o in Engine.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && Guide.NextStep.InView(o.Position)
                && o.GetBehaviour<LittleBaker.Game.Interaction.VorelButton>() is { Enabled: true })
                buttons.Add(o);
        if (buttons.Count == 0) return Rest();
        int n = 2 + rng.Next(4);
        // The same button may be picked more than once.
        var picks = Enumerable.Range(0, n).Select(_ => buttons[rng.Next(buttons.Count)]).ToList();
        return QuickButtons(picks, 2 + rng.Next(8));
    }

    private IEnumerable<bool> QuickButtons(List<SceneObject> picks, int gap)
    {
        Note($"quick taps {string.Join(", ", picks.Select(p => p.Name))}, {gap} frames apart");
        foreach (var b in picks)
        {
            // An earlier tap may have removed or hidden this button. The first pick was in view in
            // this same frame, so the gesture still yields.
            if (b.IsDestroyed || !b.ActiveInHierarchy) continue;
            // Aimed at the moment of the press, so a moving button is followed.
            Engine.Input.PressAt(Screen(Flat(Guide.NextStep.GrabPoint(b))));
            yield return true;
            Engine.Input.Release();
            for (int i = 0; i < gap; i++) yield return true;
        }
    }

    /// <summary>
    /// With targets about, 3 in 10 go right onto one, 2 land up to 1.5 units beside it on each
    /// axis, 1 goes anywhere in the wide area and 4 to a random point. With none, the first five
    /// picks fall through to the wide area, making it 6 in 10.
    /// </summary>
    private Vector3 Destination()
    {
        int pick = rng.Next(10);
        if (pick < 5 && Triggers() is { Count: > 0 } triggers)
        {
            // Onto a target, or just beside it.
            var t = triggers[rng.Next(triggers.Count)];
            var jitter = pick < 3 ? Vector3.Zero : new Vector3((float)(rng.NextDouble() - 0.5) * 3, (float)(rng.NextDouble() - 0.5) * 3, 0);
            return Flat(Guide.NextStep.GrabPoint(t)) + jitter;
        }
        if (pick < 6) return new Vector3((float)(rng.NextDouble() - 0.5) * 20, (float)(rng.NextDouble() - 0.5) * 12, 0); // out of the window too
        return RandomPoint();
    }

    /// <summary>
    /// The end is reckoned when the first frame is asked for, not at the call. The tiny margin
    /// keeps rounding in the summed clock from adding a frame.
    /// </summary>
    private IEnumerable<bool> Frames(double seconds)
    {
        double until = Engine.Time + seconds;
        while (Engine.Time + 1e-9 < until) yield return true;
    }

    /// <summary>Something that answers the finger: a button, a draggable, or any collider.</summary>
    private SceneObject? Thing()
    {
        var things = new List<SceneObject>();
        foreach (var o in Engine.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Collider is { IsTrigger: false } && Guide.NextStep.InView(o.Position))
                things.Add(o);
        return things.Count == 0 ? null : things[rng.Next(things.Count)];
    }

    /// <summary>
    /// Unlike Thing, it does not ask for the object to be in view, so a drag may head for a target
    /// off the screen.
    /// </summary>
    private List<SceneObject> Triggers()
    {
        var list = new List<SceneObject>();
        foreach (var o in Engine.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Collider is { IsTrigger: true }) list.Add(o);
        return list;
    }

    /// <summary>
    /// Two times in three exactly the grab point, otherwise up to 0.3 units off on each axis, as a
    /// finger misses.
    /// </summary>
    private Vector3 NearGrab(SceneObject o)
    {
        var p = Flat(Guide.NextStep.GrabPoint(o));
        return rng.Next(3) == 0 ? p + new Vector3((float)(rng.NextDouble() - 0.5) * 0.6f, (float)(rng.NextDouble() - 0.5) * 0.6f, 0) : p;
    }

    private Vector3 RandomPoint() => new((float)(rng.NextDouble() - 0.5) * 14.2f, (float)(rng.NextDouble() - 0.5) * 8f, 0);

    private Vector2 Screen(Vector3 world) => Engine.MainCamera.WorldToScreen(world);

    /// <summary>
    /// Drops the depth, so that the length of a step and the test for arrival count only movement
    /// across the screen.
    /// </summary>
    private static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0);

    private static string Show(Vector3 p) => $"({p.X:F1},{p.Y:F1})";

    /// <summary>
    /// Gestures call it as they start, so the time shown is that of the action itself.
    /// </summary>
    private void Note(string what)
    {
        recent.Enqueue($"{Engine.Time:F2}s {what}");
        while (recent.Count > 12) recent.Dequeue();
    }
}
