using KTGF.Engine;

namespace KTGF;

/// <summary>A radio group for the upgrade types; no behaviour of its own yet.</summary>
public class UpgradeTypeRadioButtonGroup : KTRadioButtonGroup
{
    public UpgradeTypeRadioButtonGroup(Transform transform) : base(transform) { }
}
