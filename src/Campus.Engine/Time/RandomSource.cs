namespace Campus.Engine;

/// <summary>The one random source of the run; tests reseed it for repeatable draws.</summary>
public static class RandomSource
{
    static Random _random = new(Environment.TickCount);

    public static void Seed(int seed) => _random = new Random(seed);
    public static Random Shared => _random;

    /// <summary>Integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    public static double NextDouble() => _random.NextDouble();
}
