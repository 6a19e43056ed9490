namespace KTGF;

/// <summary>A one-part level fail report.</summary>
public delegate void OnLevelFail1(string pro1, int score);
