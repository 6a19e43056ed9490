namespace KTGF.Bench;

public static class PhysicsBench
{
    public static void Run() => Console.WriteLine("physics.step.mean: n/a ms");
}
