namespace KTGF;

/// <summary>A two-part level fail report.</summary>
public delegate void OnLevelFail2(string pro1, string pro2, int score);
