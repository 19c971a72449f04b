using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Timing;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Game.Frame;

/// <summary>What the screen scripts of the recipe share: the hand-over to the next screen.</summary>
public abstract class ScreenScript : Behaviour
{
    /// <summary>How long the next button takes to pop away once pressed.</summary>
    public const float PopSeconds = 0.25f;

    /// <summary>Game time at which the hand-over loads the next screen, once the next button was
    /// pressed: 2 s after the press, 6 s for a screen that waits with "nextload". A host draws its
    /// screen change over the moments around it.</summary>
    public double? HandOverEndsAt { get; private set; }

    /// <summary>Game time of the first press of the next button.</summary>
    public double? HandOverBeganAt { get; private set; }

    /// <summary>The next button's press: "func" runs 2 s later; the level-complete effect plays now.
    /// The button that was pressed pops away, so the fanfare is not played a second time.</summary>
    protected void BeginHandOver()
    {
        Schedule("func", 2f);
        HandOverBeganAt ??= Engine.Time;
        HandOverEndsAt ??= Engine.Time + 2 + (GetType().GetMethod("nextload") != null ? 4 : 0);
        PopPressedButtons();
        Effects.LevelComplete(this);
    }

    /// <summary>Waits 1 s, then 3 s (two separate waits), then loads the screen.</summary>
    protected IEnumerator<Wait> LoadAfterWaits(int screen)
    {
        yield return Wait.ForSeconds(1);
        yield return Wait.ForSeconds(3);
        Engine.LoadScreen(screen);
    }

    // The buttons aimed at this script that are handling a press right now are the ones that called.
    private void PopPressedButtons()
    {
        var all = Engine.AllBehaviours;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not VorelButton { buttonDown: true, Enabled: true } b || b.IsRemoved || b.targetObject != Owner) continue;
            b.Enabled = false;
            Engine.Tweens.ScaleTo(b.Owner, new TweenArgs { Value = Vector3.Zero, Time = PopSeconds, Ease = EaseType.EaseInBack });
        }
    }
}
