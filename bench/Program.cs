using KTGF.Bench;

// Runs the named benchmarks (all when none are named); each prints "name: value unit" lines.
var all = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["physics"] = PhysicsBench.Run,
    ["render"] = RenderBench.Run,
    ["frame"] = FrameBench.Frame,
    ["scale"] = FrameBench.Scale,
    ["startup"] = StartupBench.Run,
    ["heap"] = HeapBench.Run,
};
// "capture FILE.wav ..." reads a sound capture instead of running a benchmark.
if (args.Length > 0 && args[0] == "capture") return CaptureAnalysis.Run(args[1..]);
var names = args.Length == 0 ? all.Keys.ToArray() : args;
foreach (string name in names)
{
    if (!all.TryGetValue(name, out Action? run))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", all.Keys)}");
        return 2;
    }
    run();
}
return 0;
