/*
 * Plays the shipped screens and checks the baker's place on them, its cheers, its arm and its
 * mouth. The whole-game test steps a recorded play and, on each frame with an active baker, asks
 * Covered about colliders and Drawn and Overlapped about pictures. The shorter tests open one
 * screen with At, find the baker with Baker and set off particles, handlers or speech by hand.
 * Since they measure in frames and seconds, the order and length of their steps are part of what
 * they check.
 */
using System.Numerics;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Guide;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Scripting;

namespace LittleBaker.Game.Tests.Frame;

/// <summary>The baker in the corner of the working screens, on the shipped content: where it
/// stands, that it answers the rewards, and that its mouth talks when asked.</summary>
[Collection("GameRecord")]
public class BakerCompanionTests
{
    /// <summary>
    /// Steps two frames before handing the engine out, the same count the whole-game test waits for
    /// before it judges the baker.
    /// </summary>
    private static Engine At(int screen)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(TestContent.Root);
        e.Start(screen);
        e.StepFrames(2);
        return e;
    }

    private static BakerCompanion Baker(Engine e) =>
        e.AllBehaviours.OfType<BakerCompanion>().Single(b => !b.IsRemoved);

    /// <summary>Names of the active buttons and targets that the baker's box meets now.</summary>
    private static IEnumerable<string> Covered(Engine e, BakerCompanion baker)
    {
        // The box is halfSize to each side of the owner's position and does not follow the
        // pictures; Overlapped looks at those.
        var c = baker.Owner.Position;
        var half = baker.halfSize;
        foreach (var o in e.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || !BakerCompanion.Touchable(o) || o.Collider is not { Enabled: true } col) continue;
            var b = col.WorldBounds();
            // The comparisons are strict and ignore depth. A baker at x 5 with half-width 1 spans
            // 4 to 6: a collider ending at 4 only touches it and is not reported, one ending at
            // 4.1 is, if they also meet in y.
            if (b.Min.X < c.X + half.X && c.X - half.X < b.Max.X && b.Min.Y < c.Y + half.Y && c.Y - half.Y < b.Max.Y)
                yield return o.Name;
        }
    }

    /// <summary>
    /// Half the size of a 16:9 view: 4 up and about 7.11 across. It is used with both signs, so the
    /// view is taken as centred on the origin.
    /// </summary>
    private static readonly Vector2 ViewHalf = new(4f * 16 / 9, 4f);

    /// <summary>The window-aligned box of every picture drawn at or below <paramref name="o"/>, as drawn now.</summary>
    private static bool Drawn(SceneObject o, out Vector2 min, out Vector2 max)
    {
        // Starting inside out makes the first corner replace both limits. When nothing is drawn
        // they stay that way, so callers must look at the result before using them.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        // The limits are passed by ref because a local function cannot capture out parameters. An
        // inactive object ends its whole branch, while one with no sprite, or a fully transparent
        // one, adds no box but still has its children visited.
        void Add(SceneObject x, ref Vector2 lo, ref Vector2 hi)
        {
            if (!x.ActiveInHierarchy) return;
            if (x.Sprite is { } sp && sp.Color.A > 0)
            {
                // The lower left corner relative to the pivot: a 2 by 1 picture with its pivot at
                // (0.5, 0.5) starts at (-1, -0.5).
                float x0 = -sp.Pivot.X * sp.Size.X, y0 = -sp.Pivot.Y * sp.Size.Y;
                foreach (var c in new[] { new Vector2(x0, y0), new Vector2(x0 + sp.Size.X, y0), new Vector2(x0, y0 + sp.Size.Y), new Vector2(x0 + sp.Size.X, y0 + sp.Size.Y) })
                {
                    // All four corners go through the world matrix, since under rotation any of
                    // them can be the outermost. The box of a turned picture is therefore larger
                    // than the picture.
                    var w = Vector3.Transform(new Vector3(c, 0), x.WorldMatrix);
                    lo = Vector2.Min(lo, new Vector2(w.X, w.Y));
                    hi = Vector2.Max(hi, new Vector2(w.X, w.Y));
                }
                any = true;
            }
            foreach (var child in x.Children) Add(child, ref lo, ref hi);
        }
        Add(o, ref min, ref max);
        // A box thinner than 0.001 either way counts as not drawn, which leaves out things scaled
        // down to nothing.
        return any && max.X - min.X > 1e-3f && max.Y - min.Y > 1e-3f;
    }

    /// <summary>Names of the buttons of every kind (the screens' own, the help button, the camera,
    /// the grown-ups' buttons) whose pictures the baker's pictures overlap as drawn now. A thing
    /// the child carries about (its button only clicks, it calls nothing) may pass in front.</summary>
    private static IEnumerable<string> Overlapped(Engine e, BakerCompanion baker)
    {
        if (!Drawn(baker.Owner, out var bMin, out var bMax)) yield break;
        foreach (var o in e.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || !(o.GetBehaviour<VorelButton>() is { targetObject: not null } || o.HasBehaviour<GuideButton>())) continue;
            // A button that is transparent or shrunk away has no box and cannot be overlapped.
            if (!Drawn(o, out var min, out var max)) continue;
            if (min.X < bMax.X && bMin.X < max.X && min.Y < bMax.Y && bMin.Y < max.Y)
                yield return $"{o.Name} ({min}-{max} against the baker's {bMin}-{bMax})";
        }
    }

    [Theory]
    [InlineData("full-cake1.play")]
    [InlineData("full-cake2.play")]
    public void On_every_frame_of_a_whole_game_the_baker_stands_clear_of_every_button_and_target_and_is_drawn_apart_from_every_button(string file)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(TestContent.Root);
        var script = PlayScript.Load(Path.Combine(TestContent.Root, "playthroughs", file));
        var runner = new PlayRunner(e, script);
        e.Start(script.StartScreen ?? GameSetup.FirstScreen);
        var screensWithBaker = new HashSet<int>();
        var cheered = new Dictionary<int, int>();
        // PrepareFrame goes before each Step and is given the same time step. It ends the loop by
        // returning false, and only then is the runner's success read.
        while (runner.PrepareFrame(Engine.FixedStep))
        {
            e.Step(Engine.FixedStep);
            // FirstOrDefault and not Single, because screens without an active baker are allowed
            // here and simply skipped; the set of screens is checked at the end.
            var baker = e.AllBehaviours.OfType<BakerCompanion>().FirstOrDefault(b => !b.IsRemoved && b.Owner.ActiveInHierarchy);
            if (baker == null || e.FrameCount < 2) continue;
            screensWithBaker.Add(e.CurrentScreen);
            // Keeps the highest count seen on each screen, so a lower one read later cannot erase
            // it.
            cheered[e.CurrentScreen] = Math.Max(cheered.GetValueOrDefault(e.CurrentScreen), baker.Cheers);
            // Covered is a lazy iterator; ToList runs it once, so the count and the message come
            // from the same pass.
            var covered = Covered(e, baker).ToList();
            Assert.True(covered.Count == 0, $"screen {e.CurrentScreen} at {e.Time:0.00} s: the baker at {baker.Spot} meets {string.Join(", ", covered)}");
            // Nothing of it, a raised arm neither, is cut off by the edge of the view.
            // (Until its start step it waits far out of sight.)
            bool placed = new Vector2(baker.Owner.Position.X, baker.Owner.Position.Y) == baker.Spot;
            if (placed && Drawn(baker.Owner, out var bMin, out var bMax))
                Assert.True(bMin.X >= -ViewHalf.X && bMax.X <= ViewHalf.X && bMin.Y >= -ViewHalf.Y && bMax.Y <= ViewHalf.Y,
                    $"screen {e.CurrentScreen} at {e.Time:0.00} s: the baker at {baker.Spot} is drawn at {bMin}-{bMax}, past the view");
            var overlapped = Overlapped(e, baker).ToList();
            Assert.True(overlapped.Count == 0, $"screen {e.CurrentScreen} at {e.Time:0.00} s: the baker at {baker.Spot} is drawn over or under {string.Join(", ", overlapped)}");
        }
        Assert.True(runner.Succeeded, runner.Failure);
        // Sorted because a HashSet promises no order. The whole list is compared, so a baker on an
        // unexpected screen fails as well as a missing one.
        Assert.Equal([4, 5, 6, 7, 8, 9, 10], screensWithBaker.Order());
        // Every screen's successes were cheered: its steps and its finish, and the finale's reveal.
        Assert.All(screensWithBaker, s => Assert.True(cheered[s] >= (s is 9 or 10 ? 1 : 2), $"screen {s}: {cheered[s]} cheers"));
    }

    [Fact]
    public void A_small_step_gets_a_short_cheer_and_a_finished_screen_a_longer_one_that_a_step_does_not_cut()
    {
        var e = At(4);
        var baker = Baker(e);
        Assert.False(baker.Cheering);

        e.Find("taskpar")!.Particles!.Play();
        e.StepFrames(1);
        Assert.True(baker.Cheering);
        Assert.Equal(1, baker.Cheers);
        // The extra 0.05 s, three frames, takes the clock just past the end of the short cheer.
        e.StepSeconds(BakerCompanion.StepCheerSeconds + 0.05);
        Assert.False(baker.Cheering);

        e.Find("lvlcmp")!.Particles!.Play();
        e.StepFrames(1);
        Assert.Equal(2, baker.Cheers);
        e.StepSeconds(0.5);
        // Stopping, stepping a frame and playing again gives the effect a fresh start, not one
        // that has been running since before the big cheer.
        e.Find("taskpar")!.Particles!.Stop();
        e.StepFrames(1);
        e.Find("taskpar")!.Particles!.Play();
        e.StepFrames(1);
        // The big cheer goes on past a small one's length.
        e.StepSeconds(BakerCompanion.StepCheerSeconds + 0.1);
        Assert.True(baker.Cheering);
        // Still 2: a step finished during the big cheer neither cuts it nor counts as a cheer of
        // its own.
        Assert.Equal(2, baker.Cheers);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Saying_something_moves_the_mouth_for_that_long_and_then_it_smiles_again()
    {
        var e = At(5);
        var baker = Baker(e);
        var mouth = baker.mouth!.Sprite!;
        Assert.Equal("companion-mouth-smile", mouth.Art);

        baker.Say(1f);
        var seen = new HashSet<string>();
        // 50 frames are about 0.83 s, inside the 1 s of speech, so each picture collected belongs
        // to the talking. The 0.5 s stepped afterwards brings the total to about 1.33 s, past its
        // end.
        for (int i = 0; i < 50; i++)
        {
            e.StepFrames(1);
            seen.Add(mouth.Art);
        }
        Assert.True(seen.Count >= 3, string.Join(", ", seen));
        e.StepSeconds(0.5);
        Assert.Equal("companion-mouth-smile", mouth.Art);

        // Speaking is a flag with no length given. The set is cleared after 2 s, so the pictures
        // counted show a mouth still moving long after the start.
        baker.Speaking = true;
        e.StepSeconds(2);
        seen.Clear();
        for (int i = 0; i < 20; i++)
        {
            e.StepFrames(1);
            seen.Add(mouth.Art);
        }
        Assert.True(seen.Count >= 2);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Once_a_finished_screen_is_cheered_the_baker_holds_an_arm_up_to_show_it_off_until_the_screen_changes()
    {
        var e = At(7);
        var baker = Baker(e);
        // Folds angles above 180 into negative ones, so that a hanging arm and a raised one
        // compare on one scale: 210 becomes -150, 300 becomes -60, and 40 stays 40.
        float Arm() => baker.arm!.LocalEulerAngles.Z is var z && z > 180 ? z - 360 : baker.arm!.LocalEulerAngles.Z;
        e.StepSeconds(1);
        // At rest the arm hangs down.
        Assert.True(Arm() < -140, $"arm at {Arm()}");

        e.AllBehaviours.OfType<ScreenScript>().Single().Owner.SendCall("nxtbtn");
        e.StepSeconds(BakerCompanion.ScreenCheerSeconds + 0.1);
        Assert.False(baker.Cheering);
        // Watches for 2 s at most and stops early if the screen changes. The range is checked on
        // each frame, so an arm that drops even briefly fails.
        for (int i = 0; i < 120 && e.CurrentScreen == 7; i++)
        {
            e.StepFrames(1);
            Assert.InRange(Arm(), -70f, -40f);
        }
        Assert.Empty(e.Errors);
    }
}
