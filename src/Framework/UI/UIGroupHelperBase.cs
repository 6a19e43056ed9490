using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>The behaviour on a UI group's object that turns the group's depth into drawing order.</summary>
public abstract class UIGroupHelperBase : Behaviour
{
    public abstract void SetDepth(int depth);
}
