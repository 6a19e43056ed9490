namespace KTGF;

/// <summary>A two-part level start report.</summary>
public delegate void OnLevelStart2(string pro1, string pro2, int score);
