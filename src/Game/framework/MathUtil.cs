using KTGF.Engine;

namespace KTGF;

/// <summary>Shuffles, swaps, random numbers from the world's shared generator, a looping ramp and number abbreviation.</summary>
public static class MathUtil
{
    /// <summary>Shuffles in place so that every element leaves its place (one cycle through all positions).</summary>
    public static void SortRandom<T>(T[] array)
    {
        EngineRandom random = SharedRandom;
        for (int i = array.Length - 1; i > 0; i--) Swap(array, random.Range(0, i), i);
    }

    /// <inheritdoc cref="SortRandom{T}(T[])"/>
    public static void SortRandom<T>(List<T> list)
    {
        EngineRandom random = SharedRandom;
        for (int i = list.Count - 1; i > 0; i--) Swap(list, random.Range(0, i), i);
    }

    public static void Swap<T>(T[] array, int index1, int index2)
    {
        T tmp = array[index2];
        array[index2] = array[index1];
        array[index1] = tmp;
    }

    public static void Swap<T>(List<T> list, int index1, int index2)
    {
        T tmp = list[index2];
        list[index2] = list[index1];
        list[index1] = tmp;
    }

    /// <summary>Uniform in [min, max), computed in double precision.</summary>
    public static float Random(float min, float max) => (float)(min + SharedRandom.NextDouble() * ((double)max - min));

    /// <summary>Uniform integer in [min, max), max excluded.</summary>
    public static int Random(int min, int max) => SharedRandom.Range(min, max);

    /// <summary>
    /// A ramp that rises from 0 to 1 over one unit, holds for <paramref name="interval"/>, falls over one
    /// unit, holds at 0 for <paramref name="interval"/>, and repeats; 0 during the first <paramref name="delay"/>.
    /// </summary>
    public static float LinearLoop01(float t, float interval = 0f, float delay = 0f)
    {
        t -= delay;
        if (t < 0f) return 0f;
        float period = interval + 1f;
        long n = (long)MathF.Floor(t / period);
        float v = MathEx.Clamp01(t % period);
        return (n & 1) == 1 ? 1f - v : v;
    }

    /// <summary>Ten random exchanges within <paramref name="arr"/>; returns the same array.</summary>
    public static int[] RandomArr(int[] arr)
    {
        for (int k = 0; k < 10; k++)
        {
            int i = Random(0, arr.Length);
            int j = Random(0, arr.Length);
            (arr[i], arr[j]) = (arr[j], arr[i]);
        }
        return arr;
    }

    /// <summary>
    /// Scales <paramref name="data"/> to thousands ("K"), millions ("M"), billions ("G") or trillions ("T")
    /// by its magnitude, keeping the sign, and rounds to <paramref name="decimalPlaces"/> digits, ties to even.
    /// </summary>
    public static double ConvertToKMG(double data, out string unit, int decimalPlaces = 2)
    {
        double a = Math.Abs(data);
        double value;
        if (a < 1e3) { unit = ""; value = data; }
        else if (a < 1e6) { unit = "K"; value = data / 1e3; }
        else if (a < 1e9) { unit = "M"; value = data / 1e6; }
        else if (a < 1e12) { unit = "G"; value = data / 1e9; }
        else { unit = "T"; value = data / 1e12; }
        return Math.Round(value, decimalPlaces, MidpointRounding.ToEven);
    }

    /// <summary>Float division; a zero divisor gives infinity or NaN, no error.</summary>
    public static float DivToFloat(int data, int b) => (float)data / (float)b;

    private static EngineRandom SharedRandom =>
        (World.Current ?? throw new InvalidOperationException("No current world.")).Random;
}
