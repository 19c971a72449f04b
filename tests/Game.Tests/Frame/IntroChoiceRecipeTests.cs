/*
 * Drives three screens built by hand on a bare engine, one frame at a time at sixty frames a
 * second, and checks what is visible, heard or loaded after a given time. The constructor
 * registers a builder per screen number; a test then calls Start, steps once so the scripts' start
 * steps run, and clicks or steps on. The chosen cake travels from screen 2 to screen 3 through the
 * static GameManager, which is why it is reset before the engine is made. Step and Start also keep
 * a list of loaded screens, from which a skipped or repeated screen can be seen.
 */
using LittleBaker.Game.Baking;
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Frame;

/// <summary>Screens 1 to 3 on small fixtures: the intro's timed advance, the cake choice and the
/// recipe screen's timeline and hand-over.</summary>
[Collection("GameRecord")]
public class IntroChoiceRecipeTests
{
    private readonly RecordingAudio audio = new();
    private readonly Engine e;
    private readonly List<int> loads = new();
    /// <summary>
    /// Starts at a number no button here carries, so a comparison fails if the recipe screen was
    /// not built at all.
    /// </summary>
    private int cakeWhenRecipeBuilt = -99;
    private Scene2 recipe = null!;

    public IntroChoiceRecipeTests()
    {
        GameManager.ResetForTests();
        e = new Engine(audio);
        e.Screens.Register(1, eng => eng.CreateObject("Action").AddBehaviour<Scene1>());
        e.Screens.Register(2, BuildChoice);
        e.Screens.Register(3, BuildRecipe);
        e.Screens.Register(4, eng => eng.CreateObject("Stove"));
    }

    private void Start(int screen)
    {
        e.Start(screen);
        loads.Add(screen);
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Compares the load counter and not the screen number, so a reload of the same screen
            // is noted too. Loads that happen inside Click are not noted, because Click steps the
            // engine itself.
            int before = e.ScreenLoads;
            e.Step();
            if (e.ScreenLoads != before) loads.Add(e.CurrentScreen);
        }
    }

    /// <summary>
    /// Rounds to whole frames: 9.1 seconds become 546 steps.
    /// </summary>
    private void StepSeconds(double s) => Step((int)Math.Round(s * 60));

    private static void BuildChoice(Engine eng)
    {
        var action = eng.CreateObject("Action");
        action.AddBehaviour<selectionscene>();
        eng.AddButton("CakeButton1", new Vector3(-3, 0, 0), action, "btn", number: 1);
        eng.AddButton("CakeButton2", new Vector3(3, 0, 0), action, "btn", number: 2);
        // Carries a number that has no picture on the recipe screen, for the test of a choice
        // outside the list.
        eng.AddButton("OddButton", new Vector3(0, -3, 0), action, "btn", number: 7);
    }

    private void BuildRecipe(Engine eng)
    {
        // Read while the screen is still being built, before its script has a frame, so it proves
        // the number was stored before the load and not after it.
        cakeWhenRecipeBuilt = GameManager.Instance.cake;
        var action = eng.CreateObject("Action");
        var pictures = new List<SceneObject>();
        foreach (var name in new[] { "CakePicture1", "CakePicture2", "CakePicture3" })
        {
            var p = eng.CreateObject(name);
            p.SetActive(false);
            pictures.Add(p);
        }
        var popup = eng.CreateObject("Popup");
        popup.SetActive(false);
        var anime = eng.CreateObject("Baker");
        anime.Animator = new Animator { Enabled = false };
        // Stands at x 9, right of the place at x 3.85 where the timeline brings it; y and z must
        // stay as given here.
        var next = eng.AddButton("NextButton", new Vector3(9, -2.9f, 0.5f), action, "Nextbtn").Owner;
        recipe = action.AddBehaviour<Scene2>();
        // The fields are filled only after AddBehaviour has returned, so the script cannot have
        // them while it is being added.
        recipe.cake = pictures;
        recipe.pop = popup;
        recipe.anime = anime;
        recipe.btn = next;

        // The recipe gets no reference to this object or the next one. Tests look both up by these
        // names, so a renamed object breaks them.
        var sparkles = eng.CreateObject("lvlcmp");
        sparkles.Particles = new ParticleEmitter { Burst = 10 };
        var fanfare = eng.CreateObject("levelCmp");
        fanfare.Sound = new SoundSource { Clip = "level-complete" };
    }

    private bool Shown(string name) => e.FindAll(name).Single().ActiveSelf;

    [Fact]
    public void The_intro_moves_on_to_the_choice_exactly_five_seconds_after_it_starts()
    {
        Start(1);
        Step();
        // Time is taken after the first frame, when the script has started; five seconds from
        // there are 5 * 60 = 300 frames.
        double started = e.Time;
        int frames = e.FramesUntil(() => e.CurrentScreen == 2);
        Assert.Equal(5.0, e.Time - started, 1e-6);
        Assert.Equal(300, frames);
    }

    [Theory]
    [InlineData(-3f, 1, "CakePicture1")]
    [InlineData(3f, 2, "CakePicture2")]
    public void A_cake_button_stores_its_number_before_the_recipe_loads_and_shows_its_picture(float x, int number, string picture)
    {
        Start(2);
        Step();
        e.Click(e.Px(x, 0));
        Assert.Equal(3, e.CurrentScreen);
        Assert.Equal(number, cakeWhenRecipeBuilt);
        Step();
        // Compares the three flags as a row, so a wrong extra picture fails as well as a missing
        // one: for cake 1 the row is true, false, false.
        Assert.Equal(
            new[] { "CakePicture1", "CakePicture2", "CakePicture3" }.Select(n => n == picture),
            new[] { "CakePicture1", "CakePicture2", "CakePicture3" }.Select(Shown));
    }

    [Fact]
    public void Another_number_still_loads_the_recipe_with_no_picture_and_its_whole_timeline()
    {
        Start(2);
        Step();
        e.Click(e.Px(0, -3));
        Assert.Equal(3, e.CurrentScreen);
        Assert.Equal(7, GameManager.Instance.cake);
        Step();
        Assert.False(Shown("CakePicture1") || Shown("CakePicture2") || Shown("CakePicture3"));
        // Just past the end of the timeline at 9 seconds, so popup, baker and button must have
        // reached their last state.
        StepSeconds(9.1);
        Assert.True(Shown("Popup"));
        Assert.True(e.FindAll("Baker").Single().Animator!.Enabled);
        Assert.Equal(3.85f, e.FindAll("NextButton").Single().Position.X, 1e-4f);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void Without_a_choice_the_record_starts_at_cake_one()
    {
        Start(3);
        Step();
        Assert.Equal(1, GameManager.Instance.cake);
        Assert.True(Shown("CakePicture1"));
        Assert.False(Shown("CakePicture2"));
    }

    [Fact]
    public void A_second_pass_through_the_choice_changes_the_picture()
    {
        Start(2);
        Step();
        e.Click(e.Px(3, 0));
        Step();
        Assert.True(Shown("CakePicture2"));

        // Goes back without resetting the record, which still holds 2, so the second click has to
        // overwrite it.
        e.LoadScreen(2);
        Step();
        e.Click(e.Px(-3, 0));
        Step();
        Assert.True(Shown("CakePicture1"));
        Assert.False(Shown("CakePicture2"));
        Assert.Equal(1, GameManager.Instance.cake);
    }

    [Fact]
    public void The_recipe_timeline_runs_from_the_start_step()
    {
        Start(3);
        Step();
        double t0 = e.Time;
        var popup = e.FindAll("Popup").Single();
        var baker = e.FindAll("Baker").Single().Animator!;
        var next = e.FindAll("NextButton").Single();

        // Works out the frames from the engine's present time and not from the last stop, so
        // rounding does not add up. From one frame before 2 seconds, Until(2) steps exactly once.
        void Until(double t) => Step((int)Math.Round((t0 + t - e.Time) * 60));

        // Each event is checked one frame early and then on its frame, which pins it to a single
        // frame.
        Until(2 - 1.0 / 60);
        Assert.False(popup.ActiveSelf);
        Until(2);
        Assert.True(popup.ActiveSelf);
        Until(4 - 1.0 / 60);
        Assert.False(baker.Enabled);
        Until(4);
        Assert.True(baker.Enabled);
        Until(8 - 1.0 / 60);
        Assert.Equal(new Vector3(9, -2.9f, 0.5f), next.Position);
        Until(8.5);
        // Halfway through the one-second slide x should be 9 - 5.15 / 2 = 6.425. One frame of
        // travel is 5.15 / 60, about 0.086, so the tolerance of 0.1 allows for being one frame
        // off.
        Assert.Equal(9 + (3.85f - 9) * 0.5f, next.Position.X, 0.1f);
        Until(9);
        Assert.Equal(new Vector3(3.85f, -2.9f, 0.5f), next.Position);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_short_picture_list_costs_only_the_picture()
    {
        GameManager.Instance.cake = 2;
        e.Screens.Register(3, eng =>
        {
            BuildRecipe(eng);
            // Leaves only CakePicture1 while the record asks for cake 2. That must cost one error,
            // with popup and button still on time.
            recipe.cake.RemoveRange(1, 2);
        });
        Start(3);
        StepSeconds(9.1);
        Assert.Single(e.Errors);
        Assert.True(Shown("Popup"));
        Assert.Equal(3.85f, e.FindAll("NextButton").Single().Position.X, 1e-4f);
    }

    [Fact]
    public void Next_plays_the_level_complete_effect_at_once_and_loads_the_stove_six_seconds_later()
    {
        Start(3);
        StepSeconds(9.5);
        var confetti = e.FindAll("lvlcmp").Single().Particles!;

        // Presses by hand, because Click would step on past the frame in which the sound starts,
        // and the six seconds are counted from that frame.
        e.Input.PressAt(e.Px(3.85f, -2.9f));
        Step(4);
        e.Input.Release();
        int frames = 0;
        // Stops at the fanfare, or after 20 frames, or when the recipe is gone, so a button that
        // fails ends in a failed assertion and not in an endless loop.
        while (!recipe.IsRemoved && audio.Count("level-complete") == 0 && frames < 20) { Step(); frames++; }
        Assert.Equal(1, audio.Count("level-complete"));
        Assert.True(confetti.IsPlaying);
        double pressed = e.Time;

        int toLoad = e.FramesUntil(() => e.CurrentScreen == 4);
        Assert.Equal(6.0, e.Time - pressed, 1e-6);
        Assert.Equal(360, toLoad);
    }

    [Fact]
    public void Presses_where_the_next_button_was_neither_replay_the_fanfare_nor_skip_a_screen()
    {
        Start(3);
        StepSeconds(9.5);
        e.Click(e.Px(3.85f, -2.9f));
        StepSeconds(1);
        // The three clicks and the pauses take about 2.6 seconds, so the repeats fall inside the
        // six-second wait, where a second hand-over could still be started.
        e.Click(e.Px(3.85f, -2.9f));
        StepSeconds(1);
        e.Click(e.Px(3.85f, -2.9f));
        // The first press popped the button away.
        Assert.Equal(1, audio.Count("level-complete"));
        StepSeconds(20);
        // Screen 4 once and nothing after it shows that the extra presses queued no further load.
        Assert.Equal([3, 4], loads);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void The_next_button_waits_for_the_hand_over_even_without_its_effect_objects()
    {
        e.Screens.Register(3, eng =>
        {
            BuildRecipe(eng);
            foreach (var name in new[] { "lvlcmp", "levelCmp" })
                eng.Destroy(eng.FindAll(name).Single());
        });
        Start(3);
        StepSeconds(9.5);
        // Calls the handler by name, without the button, so only the recipe's own wait is tested;
        // 6.1 seconds leave a few frames over the six.
        recipe.Owner.SendCall("Nextbtn");
        StepSeconds(6.1);
        Assert.Equal(4, e.CurrentScreen);
    }
}
