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
