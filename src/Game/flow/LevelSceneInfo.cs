namespace KTGF;

/// <summary>One request record of the level scene manager: what is loaded, preloaded or unloaded.</summary>
public class LevelSceneInfo
{
    private readonly LevelSceneType _sceneType;

    public LevelSceneInfo(LevelSceneType sceneType)
    {
        _sceneType = sceneType;
    }

    public LevelSceneType SceneType => _sceneType;

    public string path = string.Empty;

    public LevelSceneState State = LevelSceneState.None;

    public object? UserData;
}
