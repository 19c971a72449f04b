/*
 * Tests the check that stands between a child and the links or the corner. Most tests press a
 * button through GrownUpsFixture, read the wanted number from the riddle, hold or miss its key,
 * and then look at the opened links, the pass count and the cards left in the scene. A pass takes
 * all rounds in a row, each with a key held for HoldSeconds, while one miss closes the card. The
 * last test drives GateRiddle directly, with no engine.
 */
using LittleBaker.Game.GrownUps;
using LittleBaker.Platform.Services;

namespace LittleBaker.Game.Tests.GrownUps;

[Collection("GameRecord")]
public class GateTests
{
    // What a reader gets behind the check, by the button that asked and the addresses set.
    public static TheoryData<string, string?, string?, string[], string?> Errands() => new()
    {
        // asked by, store, privacy, opened, card shown after
        { "btnRateUs", null, null, [], "ThanksCard" },
        { "btnRateUs", GrownUpsFixture.Store, null, [GrownUpsFixture.Store], null },
        { "btnGrownUps", GrownUpsFixture.Store, GrownUpsFixture.Privacy, [], "CornerCard" },
        { "NoticeWeb", GrownUpsFixture.Store, GrownUpsFixture.Privacy, [GrownUpsFixture.Privacy], null },
    };

    /// <summary>
    /// Each case checks twice: before the answer nothing may have opened, and after it exactly the
    /// listed addresses have. With no store address set, rating shows a thanks card instead of
    /// opening a link.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errands))]
    public void A_grown_up_who_reads_the_check_passes_it_and_gets_what_waited_behind(
        string askedBy, string? store, string? privacy, string[] opened, string? cardAfter)
    {
        var f = new GrownUpsFixture(store, privacy);
        // The web button exists only inside the privacy notice, so the notice has to be opened
        // first.
        if (askedBy == "NoticeWeb") f.Tap("btnPrivacy");
        f.Tap(askedBy);
        Assert.NotNull(f.Cards.Riddle);
        Assert.Empty(f.Links.Opened);

        f.AnswerAsGrownUp();

        Assert.Equal(opened, f.Links.Opened);
        Assert.Equal(1, f.Cards.Passes);
        Assert.Equal(cardAfter != null, f.Cards.Showing);
        if (cardAfter != null) Assert.NotNull(f.Engine.Find(cardAfter));
        Assert.Null(f.Engine.Find("GateCard"));
        Assert.Equal(0, f.Engine.CurrentScreen);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_finale_rate_button_meets_the_same_check()
    {
        var f = new GrownUpsFixture(GrownUpsFixture.Store, screen: 10);
        f.Tap("RateButton");
        Assert.NotNull(f.Engine.Find("GateCard"));
        Assert.Empty(f.Links.Opened);
        f.AnswerAsGrownUp();
        Assert.Equal([GrownUpsFixture.Store], f.Links.Opened);
        Assert.Equal(10, f.Engine.CurrentScreen);
    }

    /// <summary>
    /// The ways to fail the check that A_miss_closes_the_card_and_opens_nothing plays out.
    /// </summary>
    public enum Miss { OtherKey, LetGoTooSoon, SlidOff, Cross }

    [Theory]
    [InlineData(Miss.OtherKey, 0)]
    [InlineData(Miss.LetGoTooSoon, 0)]
    [InlineData(Miss.SlidOff, 0)]
    [InlineData(Miss.Cross, 0)]
    [InlineData(Miss.OtherKey, 3)]     // late in the check, a miss still ends it all
    [InlineData(Miss.LetGoTooSoon, 4)]
    public void A_miss_closes_the_card_and_opens_nothing(Miss miss, int answeredFirst)
    {
        var f = new GrownUpsFixture(GrownUpsFixture.Store);
        f.Tap("btnRateUs");
        // Answers some rounds properly first, holding 0.1 s past the limit so that frame rounding
        // cannot leave the key short.
        for (int i = 0; i < answeredFirst; i++)
            f.Hold(f.KeyWith(f.Cards.Riddle!.Wanted), GateRiddle.HoldSeconds + 0.1);
        var r = f.Cards.Riddle!;
        Assert.Equal(answeredFirst, r.Round);
        // Picks a number that is on the keys but is not the wanted one: with nine keys, 4 gives 5
        // and 9 wraps round to 1.
        int other = r.Wanted % GateRiddle.KeyCount + 1;
        switch (miss)
        {
            case Miss.OtherKey: f.Hold(f.KeyWith(other), GateRiddle.HoldSeconds + 0.5); break;
            case Miss.LetGoTooSoon: f.Hold(f.KeyWith(r.Wanted), GateRiddle.HoldSeconds - 0.2); break;
            // The hold is kept short enough that the key is not yet full when the finger leaves
            // it; otherwise the round would count as answered.
            case Miss.SlidOff: f.Hold(f.KeyWith(r.Wanted), GateRiddle.HoldSeconds - 0.3, slideOff: true); break;
            case Miss.Cross: f.Tap("GrownUpsCross"); break;
        }
        Assert.False(f.Cards.Showing);
        Assert.Null(f.Engine.Find("GateCard"));
        Assert.Equal(0, f.Cards.Passes);
        // Waits well past the miss so that a link opened late would be caught too.
        f.Engine.StepSeconds(3);
        Assert.Empty(f.Links.Opened);
        // The title answers again: the next press on rate asks a new check.
        f.Tap("btnRateUs");
        // Round 0 shows that rounds answered before the miss are not carried over.
        Assert.Equal(0, f.Cards.Riddle!.Round);
    }

    [Fact]
    public void A_missed_key_over_the_play_button_does_not_press_play_through_the_closing_card()
    {
        var f = new GrownUpsFixture();
        f.Tap("btnRateUs");
        var r = f.Cards.Riddle!;
        // The bottom middle key lies over play; a press on it that misses closes the card at once.
        while (r.NumberOn(7) == r.Wanted) f.Hold(f.KeyWith(r.Wanted), GateRiddle.HoldSeconds + 0.1);
        // The loop above answers rounds for as long as this key carries the wanted number. This
        // confirms that the check was not passed on the way, so the key is now a wrong one.
        Assert.Equal(GateState.Asking, r.State);
        // NumberOn counts keys from 0 but the scene names count from 1, so index 7 is GateKey8.
        var key = f.Get("GateKey8");
        var over = new Vector3(0, -2.35f, 0);
        var b = key.Collider!.WorldBounds();
        Assert.InRange(over.Y, b.Min.Y, b.Max.Y);
        // Pressed by hand instead of through Hold, because the card must be seen to close while
        // the finger is still down. The later release then lands where play is uncovered.
        f.Engine.Input.PressAt(f.Engine.MainCamera.WorldToScreen(over));
        f.Engine.StepFrames(10);
        Assert.False(f.Cards.Showing);
        f.Engine.Input.Release();
        f.Engine.StepSeconds(1);
        Assert.Equal(0, f.Engine.CurrentScreen);
        // A screen change could be asked for and not yet carried out, so the request is checked as
        // well as the current screen.
        Assert.Null(f.Engine.RequestedScreen);
    }

    [Fact]
    public void The_check_left_alone_opens_nothing_and_holds_the_screen_behind_it()
    {
        var f = new GrownUpsFixture(GrownUpsFixture.Store, GrownUpsFixture.Privacy);
        f.Tap("btnRateUs");
        // A minute without input must neither pass the check nor make it go away.
        f.Engine.StepSeconds(60);
        Assert.NotNull(f.Cards.Riddle);
        // Play, rate and privacy lie under the veil: none of them answers.
        foreach (var behind in (Vector3[])[new(0, -2.72f, 0), new(-6.05f, -3.1f, 0), new(6.35f, -3.3f, 0)])
        {
            f.Engine.Input.PressAt(f.Engine.MainCamera.WorldToScreen(behind));
            f.Engine.StepFrames(4);
            f.Engine.Input.Release();
            f.Engine.StepFrames(4);
        }
        Assert.Equal(0, f.Engine.CurrentScreen);
        Assert.NotNull(f.Engine.Find("GateCard"));
        Assert.Null(f.Engine.Find("PrivacyNotice"));
        Assert.Empty(f.Links.Opened);
        Assert.Equal(0, f.Cards.Passes);
    }

    [Fact]
    public void Each_number_is_asked_on_keys_shuffled_anew()
    {
        var r = new GateRiddle(new GameRandom(7));
        var layouts = new List<string>();
        for (int round = 0; round < GateRiddle.Rounds; round++)
        {
            // Copied to an array before the key is pressed, since answering moves the riddle on to
            // a new layout.
            var layout = Enumerable.Range(0, GateRiddle.KeyCount).Select(r.NumberOn).ToArray();
            // Sorted, the layout must be 1 to 9, so no number is missing or doubled.
            Assert.Equal(Enumerable.Range(1, 9), layout.Order());
            layouts.Add(string.Join(",", layout));
            int key = Array.IndexOf(layout, r.Wanted);
            r.Down(key);
            // Holding for the full time in one call completes the round; no frames are needed.
            r.Hold(key, GateRiddle.HoldSeconds);
        }
        Assert.Equal(GateState.Passed, r.State);
        // Two rounds may share a layout by chance, so only some difference is required. The wanted
        // number, however, must change from one round to the next.
        Assert.True(layouts.Distinct().Count() > 1);
        for (int i = 1; i < GateRiddle.Rounds; i++) Assert.NotEqual(r.Asked[i - 1], r.Asked[i]);
    }
}
