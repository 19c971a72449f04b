using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Timing;

namespace LittleBaker.Game.Frame;

/// <summary>What the screen scripts of the recipe share: the hand-over to the next screen.</summary>
public abstract class ScreenScript : Behaviour
{
    /// <summary>The next button's press: "func" runs 2 s later; the level-complete effect plays now.</summary>
    protected void BeginHandOver()
    {
        Schedule("func", 2f);
        Effects.LevelComplete(this);
    }

    /// <summary>Waits 1 s, then 3 s (two separate waits), then loads the screen.</summary>
    protected IEnumerator<Wait> LoadAfterWaits(int screen)
    {
        yield return Wait.ForSeconds(1);
        yield return Wait.ForSeconds(3);
        Engine.LoadScreen(screen);
    }
}
