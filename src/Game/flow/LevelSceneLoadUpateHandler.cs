/*
 * Callback shape for the progress of a scene loading for play.
 */
namespace KTGF;

public delegate void LevelSceneLoadUpateHandler(string sceneAseetName, object? userData, float progress);
