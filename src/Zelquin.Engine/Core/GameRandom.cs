namespace Zelquin.Engine.Core;

/// <summary>
/// The one source of randomness of the game; the same seed gives the same draws. The draws are those of the
/// runtime's seeded <see cref="Random"/> (its subtractive generator), number for number, so saved seeds and recorded
/// runs keep their meaning; the generator is kept here so that <see cref="Reseed"/> starts over in place, without
/// making a new one (particle systems take their seed as they first appear, in the middle of a run).
/// </summary>
public sealed class GameRandom
{
    private const int Size = 56;
    private const int Magic = 161803398;

    private readonly int[] state = new int[Size];
    private int next;
    private int nextPlus;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> again; allocates nothing.</summary>
    public void Reseed(int seed)
    {
        var s = state;
        Array.Clear(s);
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = Magic - subtraction;
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55)
            {
                ii -= 55;
            }

            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += int.MaxValue;
            }

            mj = s[ii];
        }

        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < Size; i++)
            {
                var n = i + 30;
                if (n >= 55)
                {
                    n -= 55;
                }

                s[i] -= s[1 + n];
                if (s[i] < 0)
                {
                    s[i] += int.MaxValue;
                }
            }
        }

        next = 0;
        nextPlus = 21;
    }

    /// <summary>A uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)Sample() * (max - min);

    /// <summary>A uniform integer in [min, max).</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var range = (long)maxExclusive - min;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + min
            : (int)((long)(LargeRangeSample() * range) + min);
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (float)Sample();

    private double Sample() => NextInt() * (1.0 / int.MaxValue);

    // A range wider than int.MaxValue needs more bits than one draw gives: two draws, as the runtime takes them.
    private double LargeRangeSample()
    {
        var result = NextInt();
        if (NextInt() % 2 == 0)
        {
            result = -result;
        }

        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    private int NextInt()
    {
        var i = next;
        if (++i >= Size)
        {
            i = 1;
        }

        var j = nextPlus;
        if (++j >= Size)
        {
            j = 1;
        }

        var value = state[i] - state[j];
        if (value == int.MaxValue)
        {
            value--;
        }

        if (value < 0)
        {
            value += int.MaxValue;
        }

        state[i] = value;
        next = i;
        nextPlus = j;
        return value;
    }
}
