namespace LittleBaker.Game.Frame;

/// <summary>The game record: one per run of the application, never saved.</summary>
public sealed class GameManager
{
    private static GameManager? instance;

    private GameManager() { }

    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>The chosen cake: 1 the first variant, 2 the second.</summary>
    public int cake = 1;

    /// <summary>Forgets the record, as a fresh start of the application would (tests only).</summary>
    internal static void ResetForTests() => instance = null;
}
