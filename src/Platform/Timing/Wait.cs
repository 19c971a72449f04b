namespace LittleBaker.Platform.Timing;

public enum WaitKind
{
    /// <summary>The default value of <see cref="Wait"/>; yielding it is an error, never "next frame".</summary>
    Invalid = 0,
    NextFrame,
    GameSeconds,
    RealSeconds,
}

/// <summary>What a routine waits for before its next step. Only the factories make valid waits.</summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    public double Seconds { get; }

    private Wait(WaitKind kind, double seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0);

    /// <summary>Waits game seconds, measured from the frame in which the wait began.</summary>
    public static Wait ForSeconds(double seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Waits real seconds: unaffected by any slowing of game time.</summary>
    public static Wait ForRealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);

    public override string ToString() => Kind == WaitKind.NextFrame ? "next frame" : $"{Kind} {Seconds}";
}
