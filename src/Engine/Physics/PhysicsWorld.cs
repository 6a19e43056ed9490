namespace KTGF.Engine;

/// <summary>Integrates bodies and reports trigger contacts once per fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt)
    {
    }
}
