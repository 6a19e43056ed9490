namespace KTGF.Framework;

/// <summary>The group helper used when none is named: it only remembers the depth.</summary>
public sealed class DefaultUIGroupHelper : UIGroupHelperBase
{
    public int Depth { get; private set; }

    public override void SetDepth(int depth) => Depth = depth;
}
