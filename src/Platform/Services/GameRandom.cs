namespace LittleBaker.Platform.Services;

/// <summary>A seedable uniform random source. <see cref="Value"/> lies in [0, 1], both ends possible.</summary>
public sealed class GameRandom
{
    private const int Steps = 1 << 24;
    private Random random;

    public GameRandom(int seed = 1) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    public float Value => random.Next(Steps + 1) / (float)Steps;

    public float Range(float min, float max) => min + (max - min) * Value;

    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}
