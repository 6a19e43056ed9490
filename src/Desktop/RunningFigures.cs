namespace KTGF.Desktop;

/// <summary>
/// Running figures of a non-negative quantity over any number of samples in fixed memory: the count, the sum,
/// the least and greatest, and a histogram for percentiles. Zero has a bin of its own; above it the bins are
/// spaced by a factor of <see cref="BinRatio"/> from <see cref="Smallest"/> to <see cref="Largest"/>, so a
/// percentile is within a percent of the true one (exact for zero, and when every sample is equal).
/// </summary>
public sealed class RunningFigures
{
    /// <summary>The smallest value above zero told apart from zero; below it a sample counts in the first bin above zero.</summary>
    public const double Smallest = 1e-4;
    /// <summary>The greatest value binned apart; larger samples share the last bin (their true maximum is kept).</summary>
    public const double Largest = 1e9;
    public const double BinRatio = 1.01;

    private static readonly double s_logRatio = Math.Log(BinRatio);
    private static readonly int s_bins = 2 + (int)Math.Ceiling(Math.Log(Largest / Smallest) / s_logRatio);

    private readonly long[] _bins = new long[s_bins];

    public long Count { get; private set; }
    public double Sum { get; private set; }
    public double Min { get; private set; } = double.PositiveInfinity;
    public double Max { get; private set; }

    public double Mean => Count == 0 ? 0 : Sum / Count;

    public void Add(double value)
    {
        if (!(value >= 0)) value = 0; // a negative or NaN sample (a clock step back) counts as nothing
        Count++;
        Sum += value;
        if (value < Min) Min = value;
        if (value > Max) Max = value;
        _bins[Bin(value)]++;
    }

    /// <summary>The sample at rank ⌈p·count⌉ (p in 0…1), to the histogram's precision; 0 with no samples.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return Math.Clamp(Middle(i), Min, Max);
        }
        return Max;
    }

    /// <summary>How many samples were above <paramref name="value"/>, to the histogram's precision (a sample in the bin of the value counts when the bin's middle is above it).</summary>
    public long CountAbove(double value)
    {
        long above = 0;
        for (int i = _bins.Length - 1; i >= 0 && Middle(i) > value; i--) above += _bins[i];
        return above;
    }

    private static int Bin(double value)
    {
        if (value == 0) return 0;
        if (value <= Smallest) return 1;
        int i = 1 + (int)(Math.Log(value / Smallest) / s_logRatio);
        return Math.Min(i, s_bins - 1);
    }

    // The geometric middle of a bin: bin i > 0 holds (Smallest·r^(i−1), Smallest·r^i].
    private static double Middle(int bin) => bin == 0 ? 0 : Smallest * Math.Pow(BinRatio, bin - 0.5);
}
