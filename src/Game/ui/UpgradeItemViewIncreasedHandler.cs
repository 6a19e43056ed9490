namespace KTGF;

/// <summary>Told when a row's purchase has been paid for.</summary>
public delegate void UpgradeItemViewIncreasedHandler();
