namespace KTGF;

/// <summary>A three-part level success report.</summary>
public delegate void OnLevelSuccess3(string pro1, string pro2, string pro3, int score);
