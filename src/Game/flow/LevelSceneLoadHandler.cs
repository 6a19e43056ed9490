/*
 * Callback shape shared by the load, preload and unload notifications.
 */
namespace KTGF;

public delegate void LevelSceneLoadHandler(string sceneAseetName, object? userData);
