namespace KTGF;

/// <summary>The upgrade screen opened by the upgrade shop.</summary>
public class UpgradeForm : UGuiForm
{
}
