namespace KTGF;

/// <summary>A one-part level success report.</summary>
public delegate void OnLevelSuccess1(string pro1, int score);
