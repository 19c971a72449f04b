/*
 * Builds the shipped screens through GameSetup and measures where their sprites stand, comparing
 * boxes in world units with the edges of the view. Built resets the shared statics, loads one
 * screen and steps one frame; a test checks the opening state, lets the animation run out and
 * checks again. The other tests compare the names, numbers and targets in the content with what
 * the scripts are called by.
 */
using LittleBaker.Game.Baking;
using LittleBaker.Game.Frame;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.Frame;

/// <summary>The shipped title, choice and recipe screens, built from their files: what a child
/// sees comes in from off screen and ends in view without words piling on each other.</summary>
[Collection("GameRecord")]
public class OpeningContentTests
{
    /// <summary>
    /// Half the view in world units: 4 high and, at 16 to 9, about 7.11 wide, around a centre at 0,
    /// 0.
    /// </summary>
    private const float HalfWidth = 4f * 16f / 9f, HalfHeight = 4f;

    /// <summary>
    /// The statics are reset before the engine exists, since music or a choice left by an earlier
    /// test would otherwise reach this screen. The one step lets the scripts start.
    /// </summary>
    private static Engine Built(int screen)
    {
        GameManager.ResetForTests();
        BgSoundController.ResetForTests();
        var e = GameSetup.CreateEngine(TestKit.ContentRoot());
        e.Start(screen);
        e.Step();
        return e;
    }

    /// <summary>
    /// Takes the position as the sprite's centre and multiplies its size by the scale inherited
    /// from its parents. Rotation is not counted, and an object without a sprite throws.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        var size = o.Sprite!.Size * new Vector2(o.LossyScale.X, o.LossyScale.Y);
        var p = new Vector2(o.Position.X, o.Position.Y);
        return (p - size / 2, p + size / 2);
    }

    private static bool InView((Vector2 Min, Vector2 Max) b) =>
        b.Min.X >= -HalfWidth && b.Max.X <= HalfWidth && b.Min.Y >= -HalfHeight && b.Max.Y <= HalfHeight;

    /// <summary>
    /// Not the opposite of InView: a box lying across an edge is neither in view nor out of it.
    /// </summary>
    private static bool OutOfView((Vector2 Min, Vector2 Max) b) =>
        b.Max.X < -HalfWidth || b.Min.X > HalfWidth || b.Max.Y < -HalfHeight || b.Min.Y > HalfHeight;

    [Fact]
    public void The_title_words_fly_in_from_off_screen_and_land_in_view_apart()
    {
        var e = Built(0);
        var words = e.Find("Action")!.GetBehaviour<MainMenu>()!.words;
        Assert.Equal(5, words.Length);
        Assert.All(words, w => Assert.True(OutOfView(Box(w)), $"{w.Name} starts in view"));

        // Long enough for the last of the five words to have landed.
        e.StepSeconds(2.6);
        var boxes = words.Select(Box).ToList();
        Assert.All(boxes, b => Assert.True(InView(b)));
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        {
            var (a, b) = (boxes[i], boxes[j]);
            // The comparisons are strict, so words whose edges just touch do not count as
            // overlapping.
            bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
            Assert.False(overlap, $"{words[i].Name} and {words[j].Name} overlap");
        }
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void The_leave_card_waits_off_screen_with_its_two_buttons()
    {
        var e = Built(0);
        var dialog = e.Find("ExitDialog")!;
        Assert.Equal(new Vector3(10, 0, 0), dialog.Position);
        // At x 10 the card's left edge clears 7.11 only if the card is less than about 5.78 wide,
        // so a larger card would fail here.
        Assert.True(OutOfView(Box(dialog)));
        foreach (var (name, handler) in new[] { ("btnYes", "BtnYes"), ("btnNo", "BtnNo") })
        {
            var b = e.Find(name)!;
            Assert.Same(dialog, b.Parent);
            Assert.Equal(handler, b.GetBehaviour<VorelButton>()!.TouchUp);
            // The handlers are called by name on the target, so the name and the object must both
            // fit.
            Assert.Same(dialog, b.GetBehaviour<VorelButton>()!.targetObject);
        }
        var music = Assert.Single(e.FindAll("BgSound"));
        Assert.True(music.Sound!.Loop && music.Sound.PlayOnCreate);
    }

    [Fact]
    public void The_cake_buttons_pass_one_and_two_to_the_choice()
    {
        var e = Built(2);
        for (int n = 1; n <= 2; n++)
        {
            var b = e.Find($"CakeButton{n}")!.GetBehaviour<VorelButton>()!;
            Assert.Equal(n, b.ObjectNumber);
            Assert.Equal("btn", b.TouchUp);
            // The button's number and handler only matter if its target holds the choice script.
            Assert.NotNull(b.targetObject!.GetBehaviour<selectionscene>());
        }
    }

    [Fact]
    public void The_recipe_screen_starts_hidden_and_its_next_button_slides_into_view()
    {
        var e = Built(3);
        var recipe = e.Find("Action")!.GetBehaviour<Scene2>()!;
        Assert.Equal(["CakePicture1", "CakePicture2"], recipe.cake.Select(c => c.Name));
        Assert.Equal("Popup", recipe.pop!.Name);
        Assert.False(recipe.pop.ActiveSelf);
        Assert.False(recipe.anime!.Animator!.Enabled);
        Assert.True(OutOfView(Box(recipe.btn!)));

        // The slide ends 9 seconds after the start, so the button is at rest by now.
        e.StepSeconds(9.1);
        Assert.True(InView(Box(recipe.btn!)));
        Assert.True(InView(Box(recipe.pop)));
        Assert.Empty(e.Errors);
    }
}
