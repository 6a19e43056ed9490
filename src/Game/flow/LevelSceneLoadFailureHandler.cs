namespace KTGF;

/// <summary>A level scene could not be loaded: its asset name and why.</summary>
public delegate void LevelSceneLoadFailureHandler(string sceneAssetName, string errorMessage);
