namespace KTGF;

/// <summary>A two-part level success report.</summary>
public delegate void OnLevelSuccess2(string pro1, string pro2, int score);
