/// <summary>
/// The one shared pseudo-random generator and draws from it. Main thread only: the generator has no
/// lock. Reversed bounds never fail: they log a warning and give the upper bound.
/// </summary>
public static class RandomUtil
{
    public static Random random = new(Environment.TickCount);

    public static int Seed
    {
        set => random = new Random(value);
    }

    public static int RangeRandomInt(int low, int high)
    {
        if (low == high) return high;
        if (low > high)
        {
            logger.warn("RangeRandomInt low > hight  low:" + low + " hight:" + high);
            return high;
        }
        // In 64 bits, so a range as wide as the whole int type cannot overflow.
        return (int)(random.Next() % ((long)high - low + 1) + low);
    }

    public static long RangeRandomLong(long low, long high)
    {
        if (low == high) return high;
        if (low > high)
        {
            logger.warn("RangeRandomLong low > hight  low:" + low + " hight:" + high);
            return high;
        }
        ulong span = (ulong)(high - low) + 1; // 0 only for the full range of long
        ulong next = (ulong)random.Next();
        return unchecked(low + (long)(span == 0 ? next : next % span));
    }

    public static float RangeRandomFloat(float low, float high)
    {
        if (low == high) return high;
        if (low > high)
        {
            logger.warn("RangeRandomFloat low > hight  low:" + low + " hight:" + high);
            return high;
        }
        return (high - low) * (float)random.NextDouble() + low;
    }

    public static double RangeRandomDouble(double low, double high)
    {
        if (low == high) return high;
        if (low > high)
        {
            logger.warn("RangeRandomDouble low > hight  low:" + low + " hight:" + high);
            return high;
        }
        return (high - low) * random.NextDouble() + low;
    }

    /// <summary>An index drawn with chance proportional to its weight; -1 for no weights, 0 for one.</summary>
    public static int RandomWeightArray(int[]? weights)
    {
        if (weights is null || weights.Length == 0) return -1;
        if (weights.Length == 1) return 0;
        int sum = 0;
        foreach (int w in weights) sum += w;
        int r = RangeRandomInt(1, sum);
        int running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            running += weights[i];
            if (running >= r) return i;
        }
        return -1;
    }

    public static int RandomWeight(int[]? weights) => RandomWeightArray(weights);
}
