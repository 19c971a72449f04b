namespace LittleBaker.Game.GrownUps;

/// <summary>
/// The grown-ups' check, without its pictures. The card asks for five numbers in figures; its nine
/// keys carry the numbers one to nine written as words, shuffled again for every number. Each number
/// is answered by holding its key until the bar is full. Pressing any other key, or letting go or
/// sliding off before the bar is full, fails the check. A grown-up who reads passes in a few seconds;
/// a child who cannot read the words meets a one-in-nine guess five times over, each needing a long
/// still hold, and the first miss closes the card.
/// </summary>
public sealed class GateRiddle
{
    public const int Rounds = 5;
    public const int KeyCount = 9;
    public const float HoldSeconds = 1.5f;

    public static readonly string[] Words = ["one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    private readonly GameRandom random;
    private readonly int[] asked = new int[Rounds];
    private readonly int[] labels = new int[KeyCount];
    private int holding = -1;
    private float held;

    public GateRiddle(GameRandom random)
    {
        this.random = random;
        for (int r = 0; r < Rounds; r++)
        {
            int n;
            do n = random.Range(1, KeyCount + 1);
            while (r > 0 && n == asked[r - 1]);
            asked[r] = n;
        }
        Shuffle();
    }

    public GateState State { get; private set; } = GateState.Asking;

    /// <summary>How many numbers have been answered.</summary>
    public int Round { get; private set; }

    /// <summary>The numbers asked for, in order.</summary>
    public IReadOnlyList<int> Asked => asked;

    /// <summary>The number the next hold must be on (tests use it to answer as a grown-up would).</summary>
    public int Wanted => asked[Math.Min(Round, Rounds - 1)];

    /// <summary>The number key <paramref name="key"/> (0 to 8) carries now.</summary>
    public int NumberOn(int key) => labels[key];

    /// <summary>How full the held key's bar is, 0 to 1, and which key that is (-1 for none).</summary>
    public (int Key, float Fill) Holding => (holding, holding < 0 ? 0 : Math.Min(1, held / HoldSeconds));

    public void Down(int key)
    {
        if (State != GateState.Asking || key == holding) return;
        if (holding >= 0 || labels[key] != Wanted)
        {
            State = GateState.Failed;
            return;
        }
        holding = key;
        held = 0;
    }

    /// <summary>The key is still held, over it, for another <paramref name="seconds"/>.</summary>
    public void Hold(int key, float seconds)
    {
        if (State != GateState.Asking || key != holding) return;
        held += seconds;
        if (held + 1e-4f < HoldSeconds) return;
        holding = -1;
        Round++;
        if (Round == Rounds) State = GateState.Passed;
        else Shuffle();
    }

    /// <summary>The finger left the key: lifted, or slid off.</summary>
    public void Up(int key)
    {
        if (State == GateState.Asking && key == holding) State = GateState.Failed;
    }

    private void Shuffle()
    {
        for (int i = 0; i < KeyCount; i++) labels[i] = i + 1;
        for (int i = KeyCount - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (labels[i], labels[j]) = (labels[j], labels[i]);
        }
    }
}
