/*
 * Presses, drags and releases draggables on the decorating screen and checks what DragScene7 does
 * to the cake layers, the hands, the hint arrow and the piece itself. A test first queues its
 * draggable on the fixture, because objects are made only when Start builds the screen. PressAt
 * then spends one frame on the press, and drag updates begin with the next frame, so frame counts
 * translate directly into fade steps. Results are read back from layer alphas, log lines, effect
 * plays and positions.
 */
using LittleBaker.Game.Decoration;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Decoration;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because building a
/// DecorateFixture resets the GameManager singleton that other tests read too.
/// </summary>
[Collection("GameRecord")]
public class DragScene7Tests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no theory row sees the layers
    /// or log of another.
    /// </summary>
    private readonly DecorateFixture f = new();

    /// <summary>
    /// Start runs the queued lambda while the screen is built, so d is set by the time it is
    /// returned. The fixture runs queued builders last, which is why the Handcream object can
    /// already be found by name.
    /// </summary>
    private DragScene7 Knife(Vector3 at)
    {
        DragScene7 d = null!;
        f.Add(e => d = DecorateFixture.Draggable(e, f.S7, "knifeCream", at, hand: "Handcream"));
        f.Start();
        return d;
    }

    /// <summary>
    /// The tag "baselayer" and the name together make this a base piece: the layer number is read
    /// from the name, so callers choose it with care.
    /// </summary>
    private SceneObject Piece(string name, Vector3 at)
    {
        f.Add(e => DecorateFixture.Draggable(e, f.S7, name, at, tag: "baselayer", hand: "Handbase"));
        f.Start();
        return f.Get(name);
    }

    /// <summary>
    /// Each bound is tried with a value 0.01 inside it and with the bound itself, which must
    /// already count as outside: x from -1.55 to 1.55, y from -1.85 to 1.
    /// </summary>
    [Theory]
    [InlineData(1.54f, 0f, true)]        // the cake's right side
    [InlineData(1.55f, 0f, false)]
    [InlineData(-1.54f, 0f, true)]
    [InlineData(-1.55f, 0f, false)]
    [InlineData(0f, 0.99f, true)]
    [InlineData(0f, 1f, false)]
    [InlineData(0f, -1.84f, true)]       // its base band and the plate's rim
    [InlineData(0f, -1.85f, false)]
    public void The_knife_spreads_only_strictly_inside_the_cake_zone(float x, float y, bool inside)
    {
        var at = new Vector3(x, y, 0);
        Knife(at);
        // Setting the number directly keeps the cream button's own effects, its log line and its
        // moving hand, out of the test.
        f.S7.cakeCreamNum = 1;
        f.PressAt(at);
        f.Hold(1);
        // The finger took the knife at its centre and never moved, so the zone test saw exactly
        // the x and y of the row.
        Assert.Equal(at, f.Get("knifeCream").Position);
        Assert.Equal(inside, f.Logged("working...1"));
        Assert.Equal(inside ? 0.01f : 0f, f.Alpha("cream1"), 5);
    }

    [Fact]
    public void Cream_2_fades_in_and_the_others_out_a_step_per_update_with_the_effect_each_time()
    {
        Knife(Vector3.Zero);
        f.Call("btnCakeCream", 2);
        f.PressAt(Vector3.Zero);
        f.Hold(1);
        // The first update moves all three layers by 0.01. The unchosen ones start at 0 and still
        // take one step down, which is why they end at -0.01 and not at 0.
        Assert.Equal([-0.01f, 0.01f, -0.01f], f.Alphas("cream"), (a, b) => MathF.Abs(a - b) < 1e-6f);
        Assert.Equal(1, f.Observer.Plays("taskCmp"));
        Assert.Same(f.Get("cake"), f.Get("cream2").Parent);
        Assert.Null(f.Get("cream1").Parent);
        Assert.Equal(new Color4(1, 1, 1, 0.01f), f.Get("cream2").Sprite!.Color);

        // Now below 0, the unchosen layers stay put, while the chosen one climbs on to 0.02.
        f.Hold(1);
        Assert.Equal([-0.01f, 0.02f, -0.01f], f.Alphas("cream"), (a, b) => MathF.Abs(a - b) < 1e-6f);
        Assert.Equal(2, f.Observer.Plays("taskCmp"));
    }

    [Fact]
    public void The_fade_writes_its_lines_in_order_and_stops_once_the_layer_is_past_1()
    {
        Knife(Vector3.Zero);
        f.S7.cakeCreamNum = 2;
        f.PressAt(Vector3.Zero);
        f.Hold(1);
        // After two opening lines there is one pair per layer in list order: "4" marks the chosen
        // layer 2 and "5" the fading layers 1 and 3. The whole log is compared, so an extra line
        // from any script fails this.
        Assert.Equal(
            ["working...1", "working...2", "working...3....2", "working...5", "working...3....2", "working...4", "working...3....2", "working...5"],
            f.Engine.Log.Lines);

        f.Hold(200);
        // The layer takes 101 steps of 0.01, because after 100 it is not yet past 1, so it ends
        // near 1.01. The effect plays once per step and then stops, while "working...1" goes on
        // through all 201 updates.
        Assert.InRange(f.Alpha("cream2"), 1f, 1.0101f);
        Assert.InRange(f.Alpha("cream1"), -0.0101f, 0f);
        Assert.Equal(101, f.Observer.Plays("taskCmp"));
        Assert.Equal(201, f.Engine.Log.Count("working...1"));
    }

    [Fact]
    public void Choosing_another_cream_fades_the_old_layer_out_while_the_new_comes_in()
    {
        Knife(Vector3.Zero);
        f.S7.cakeCreamNum = 1;
        f.PressAt(Vector3.Zero);
        // 150 updates exceed the 101 steps a full fade needs. The knife's home lies inside the
        // zone here, so it can be picked up again straight after the release.
        f.Hold(150);
        f.Release();
        f.Call("btnCakeCream", 3);
        f.PressAt(Vector3.Zero);
        f.Hold(150);
        Assert.InRange(f.Alpha("cream3"), 1f, 1.0101f);
        Assert.InRange(f.Alpha("cream1"), -0.0101f, 0f);
        Assert.Same(f.Get("cake"), f.Get("cream1").Parent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_cream_number_outside_the_list_hides_the_arrow_and_changes_no_layer(int num)
    {
        Knife(DecorateFixture.KnifeHome);
        f.S7.cakeCreamNum = num;
        f.PressAt(DecorateFixture.KnifeHome);
        f.DragTo(Vector3.Zero, 3);
        Assert.False(f.Get("arrow").ActiveSelf);
        Assert.Equal([0f, 0f, 0f], f.Alphas("cream"));
        // The zone check comes before the number check: the first line is written, but a number
        // outside 1 to 3 ends the update before the second.
        Assert.True(f.Logged("working...1"));
        Assert.False(f.Logged("working...2"));
        Assert.Equal(0, f.Observer.Plays("taskCmp"));
        Assert.Empty(f.Engine.Errors);

        f.Release();
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(DecorateFixture.KnifeHome, f.Get("knifeCream").LocalPosition);
    }

    [Fact]
    public void The_knife_follows_the_finger_flat_and_snaps_home_hiding_the_cream_hand()
    {
        Knife(new Vector3(5, 2, 0.5f));
        var hand = f.Get("Handcream");
        f.PressAt(new Vector3(5, 2, 0));
        Assert.Equal(new Vector3(5, 2, 0), hand.LocalPosition);
        Assert.False(hand.ActiveSelf);
        f.DragTo(new Vector3(3, -1, 0));
        var knife = f.Get("knifeCream");
        Assert.Equal(3f, knife.Position.X, 3);
        Assert.Equal(-1f, knife.Position.Y, 3);
        // Dragging flattens the knife to z 0, so the 0.5 it started with has to come back with the
        // glide home.
        Assert.Equal(0f, knife.Position.Z);
        f.Release();
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(new Vector3(5, 2, 0.5f), knife.LocalPosition);

        f.Call("btnCakeCream", 1);
        // The cursor is hidden by hand so that the last assertion can show that the release turns
        // it on again.
        f.Engine.CursorVisible = false;
        f.PressAt(new Vector3(5, 2, 0));
        f.DragTo(new Vector3(3, -1, 0), 5);
        Assert.True(hand.ActiveSelf);
        f.Release();
        Assert.False(hand.ActiveSelf);
        Assert.False(f.Engine.Tweens.HasAny(hand));
        Assert.True(f.Engine.CursorVisible);
    }

    [Fact]
    public void A_second_press_while_the_knife_is_held_sends_it_home_first()
    {
        // Several fingers, or a script, can press again without a release; the knife must not be
        // left where it was dragged (off the view, beyond reach).
        Knife(new Vector3(5, 2, 0.5f));
        f.PressAt(new Vector3(5, 2, 0));
        f.DragTo(new Vector3(7.9f, -3.9f, 0));
        // This point is clear of both the knife's home and the place it was dragged to, so the
        // second press cannot pick it up again and the glide can finish.
        f.PressAt(new Vector3(-6, 3, 0));
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(new Vector3(5, 2, 0.5f), f.Get("knifeCream").LocalPosition);
        Assert.True(f.Engine.CursorVisible);
    }

    [Theory]
    [InlineData("basePart3", 3)]
    [InlineData("basePart1", 1)]
    [InlineData("baseParty", null)]
    [InlineData("base", null)]
    public void A_base_piece_press_takes_the_number_from_the_ninth_character_of_its_name(string name, int? expected)
    {
        Piece(name, new Vector3(5, 2, 0));
        // Choosing 2 first makes an untouched number visible: "baseParty" has no digit in ninth
        // place and "base" is too short, so both must leave the 2 standing.
        f.Call("btnCakeBase", 2);
        f.PressAt(new Vector3(5, 2, 0));
        Assert.Equal(expected ?? 2, f.S7.cakeBaseNum);
        Assert.Equal(expected != null, f.Logged("va;ue " + expected));
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_base_hand_points_toward_the_cake_outside_the_zone_and_hides_inside_and_on_release()
    {
        var piece = Piece("basePart2", new Vector3(5, 2, 0));
        var hand = f.Get("Handbase");
        f.PressAt(new Vector3(5, 2, 0));
        Assert.False(hand.ActiveSelf);
        Assert.Equal(new Vector3(5, 2, 0), hand.LocalPosition);

        // The hand is only placed by the press; the drag updates show it and move it. From (5, 2)
        // its goal (0, -0.3) is about 5.5 away, and ten frames must bring it at least 0.5 nearer.
        f.Hold(10);
        Assert.True(hand.ActiveSelf);
        var toward = DecorateFixture.CakeAt + new Vector3(0, 0.2f, 0);
        Assert.True(Vector3.Distance(hand.LocalPosition, toward) < Vector3.Distance(new Vector3(5, 2, 0), toward) - 0.5f);
        Assert.Equal(0f, f.Alpha("base2"));

        f.DragTo(new Vector3(0.3f, 0.2f, 0), 2);
        Assert.False(hand.ActiveSelf);
        Assert.Equal([-0.01f, 0.02f, -0.01f], f.Alphas("base"), (a, b) => MathF.Abs(a - b) < 1e-6f);
        Assert.Same(f.Get("cake"), f.Get("base2").Parent);
        Assert.True(f.Logged("working....1....2"));
        Assert.True(f.Logged("working....3.....2"));
        Assert.True(f.Logged("working....4"));
        // Laying a base fades layers just as the cream does, but without the task effect.
        Assert.Equal(0, f.Observer.Plays("taskCmp"));

        f.DragTo(new Vector3(4, 3, 0), 1);
        Assert.True(hand.ActiveSelf);
        f.Release();
        Assert.False(hand.ActiveSelf);
        Assert.False(f.Engine.Tweens.HasAny(hand));
        f.Engine.StepSeconds(LittleBaker.Game.Interaction.GlideHome.Seconds); // home after its glide
        Assert.Equal(new Vector3(5, 2, 0), piece.LocalPosition);
    }

    [Fact]
    public void A_base_piece_beyond_the_base_list_lays_nothing()
    {
        Piece("basePart7", new Vector3(5, 2, 0));
        f.PressAt(new Vector3(5, 2, 0));
        f.DragTo(Vector3.Zero, 5);
        // The digit is stored without a range check; the list of three is what keeps layer 7 from
        // being laid.
        Assert.Equal(7, f.S7.cakeBaseNum);
        Assert.Equal([0f, 0f, 0f], f.Alphas("base"));
        Assert.False(f.Get("Handbase").ActiveSelf);
        Assert.Empty(f.Engine.Errors);
    }

    [Theory]
    [InlineData("lolipopSelection", 6.4f, true)]
    [InlineData("lolipopSelection", 6.41f, false)]
    [InlineData("lolipopSelection", 0f, true)]
    [InlineData("lolipopSelection", -0.01f, false)]
    [InlineData("buntySelection", 3f, true)]
    [InlineData("buntySelection", 3.01f, false)]
    [InlineData("hornsSelection", 5.8f, true)]
    [InlineData("hornsSelection", 5.81f, false)]
    public void A_strip_moves_only_while_its_target_is_within_its_bounds_ends_included(string strip, float y, bool moves)
    {
        // Standing off its rail at x 0, a strip that moves lands on x -3.8.
        var at = new Vector3(0, y, 0);
        // x 0 is off the rail on purpose: a strip that accepts its target snaps to x -3.8, so x
        // alone tells whether it moved.
        f.Add(e => DecorateFixture.Draggable(e, f.S7, strip, at));
        f.Start();
        f.PressAt(at);
        f.Hold(1);
        Assert.Equal(moves ? new Vector3(-3.8f, y, 0) : at, f.Get(strip).Position);
        if (strip == "lolipopSelection")
        {
            // The position line is written whether or not the strip moves, and "inside " only when
            // it does.
            Assert.True(f.Logged("position " + y));
            Assert.Equal(moves, f.Logged("inside "));
        }
    }

    [Fact]
    public void A_strip_dragged_past_its_bound_stays_at_its_last_place_inside_and_where_it_is_left()
    {
        f.Add(e => DecorateFixture.Draggable(e, f.S7, "buntySelection", new Vector3(-3.8f, 1, 0)));
        f.Start();
        var strip = f.Get("buntySelection");
        // This comes to (-3.5, 1), 0.3 right of the strip's centre and within its 1 x 1 collider.
        // The grip has no y offset, so the strip's y equals the finger's.
        f.PressAt(new Vector3(2, 1, 0) + new Vector3(-5.8f + 0.3f, 0, 0));
        f.DragTo(new Vector3(6, 0.4f, 0));
        Assert.Equal(-3.8f, strip.Position.X);
        Assert.Equal(0.4f, strip.Position.Y, 3);
        f.DragTo(new Vector3(6, -0.8f, 0));
        Assert.Equal(0.4f, strip.Position.Y, 3);
        // Unlike the knife, a strip has no home to return to: it rests at the last y it accepted.
        f.Release();
        Assert.Equal(0.4f, strip.Position.Y, 3);
        Assert.Equal(-3.8f, strip.Position.X);
        Assert.False(f.Logged("inside "));
    }

    [Fact]
    public void Dragging_the_knife_hides_the_hint_arrow_for_good()
    {
        Knife(DecorateFixture.KnifeHome);
        // The arrow gets a running tween so that the test can show the drag ends the tween as well
        // as hiding the arrow.
        f.Engine.Tweens.MoveTo(f.Get("arrow"), new Platform.Tweening.TweenArgs { Y = 3, Time = 1 });
        f.PressAt(DecorateFixture.KnifeHome);
        Assert.True(f.Get("arrow").ActiveSelf);
        f.Hold(1);
        Assert.False(f.Get("arrow").ActiveSelf);
        Assert.False(f.Engine.Tweens.HasAny(f.Get("arrow")));
        f.Release();
        // The second drag meets an arrow that is already inactive and must neither show it again
        // nor log an error.
        f.PressAt(DecorateFixture.KnifeHome);
        f.Hold(3);
        Assert.False(f.Get("arrow").ActiveSelf);
        Assert.Empty(f.Engine.Errors);
    }
}
