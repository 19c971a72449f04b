namespace LittleBaker.Game.Frame;

/// <summary>The cake choice: each cake button passes its number, which the game record keeps.</summary>
// The game names this script in lower case.
#pragma warning disable CS8981
public sealed class selectionscene : Behaviour
{
    public void btn(int num)
    {
        GameManager.Instance.cake = num;
        Engine.LoadScreen(3);
    }
}
#pragma warning restore CS8981
