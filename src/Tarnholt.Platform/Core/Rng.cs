// Seedable randomness.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Seedable randomness: integer ranges exclude the upper bound, float ranges include both.</summary>
public static class Rng
{
    public sealed class Source
    {
        ulong _s;
        public Source(int seed) { Seed(seed); }
        /// <summary>The generator's whole state (a replay starts from it).</summary>
        public ulong State { get => _s; set => _s = value; }
        /// <summary>
        /// Going through uint keeps a negative seed from sign-extending: -1 becomes 4294967295. The
        /// multiplier is odd, so different seeds give different states. The first output is drawn
        /// and dropped.
        /// </summary>
        public void Seed(int seed) { _s = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; Next(); }
        public ulong Next()
        {
            // splitmix64
            ulong z = (_s += 0x9E3779B97F4A7C15UL);
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        /// <summary>Uniform in [0, 1].</summary>
        public float Value01() => (Next() >> 40) / (float)((1UL << 24) - 1);
        public int Range(int minInclusive, int maxExclusive)
        {
            // An empty or reversed range returns its lower bound without drawing, so the state
            // does not advance.
            if (maxExclusive <= minInclusive) return minInclusive;
            // The remainder is the offset from the lower bound: Range(3, 7) takes Next() % 4,
            // which is 0 to 3, and returns 3 to 6.
            return minInclusive + (int)(Next() % (ulong)(maxExclusive - minInclusive));
        }
        public float Range(float min, float max) => min + (max - min) * Value01();
    }

    /// <summary>
    /// Looked up on every call, so the static members need a current engine and share its one
    /// sequence.
    /// </summary>
    static Source S => Engine.Current.random;
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => S.Range(minInclusive, maxInclusive);
    public static float value => S.Value01();
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                // Points are drawn in the cube around the sphere and those outside it are thrown
                // away, which keeps the spread even. Each try costs three draws, so the number
                // used varies.
                var v = new Vector3(S.Range(-1f, 1f), S.Range(-1f, 1f), S.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
