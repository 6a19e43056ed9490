using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>A framework service living on a scene object; it registers itself when created so the game's entry can collect it.</summary>
public abstract class FrameworkComponent : Behaviour
{
    protected override void OnCreate()
    {
        FrameworkComponents.Register(this);
    }
}
