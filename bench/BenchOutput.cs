using System.Globalization;

namespace KTGF.Bench;

/// <summary>The benchmarks' one output line: "name: value unit", culture-neutral.</summary>
internal static class BenchOutput
{
    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
