namespace KTGF;

/// <summary>A three-part level start report.</summary>
public delegate void OnLevelStart3(string pro1, string pro2, string pro3, int score);
