/*
 * Draws floats and ints from one generator, so a given seed repeats its values only if the calls
 * come in the same order.
 */
namespace Ovra.Utils;

public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random random = new(seed);

    public SeededRandom()
        : this(Environment.TickCount)
    {
    }

    public float Range(float min, float max)
    {
        // Both ends included: draw from 2^24 + 1 evenly spaced steps.
        const int Steps = 1 << 24;
        var step = random.Next(Steps + 1);
        return min + ((max - min) * step / Steps);
    }

    /// <summary>
    /// An empty or reversed range gives min without drawing, so the sequence does not advance:
    /// Range(5, 5) is 5.
    /// </summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}
