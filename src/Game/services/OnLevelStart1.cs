namespace KTGF;

/// <summary>A one-part level start report.</summary>
public delegate void OnLevelStart1(string pro1, int score);
