using KTGF.Engine;

namespace KTGF;

/// <summary>The level's registry: switches a loaded level scene on and keeps the UI camera and the shops' navigation points.</summary>
public class LevelReader : SingletonBehaviour<LevelReader>
{
    public Camera? UICamera;
    public Transform? FishStoreNaviPoint;
    public Transform? UpgradeShopNaviPoint;
    /// <summary>The level's upgrade shop (the last one created), or null.</summary>
    public SceneUpgradeShop? UpgradeShop;

    protected override void OnCreate()
    {
        base.OnCreate();
        UICamera = World.FindWithTag("UICamera")?.GetComponent<Camera>();
    }

    /// <summary>Activates every root object of the loaded scene with that path.</summary>
    public void Read(string scenePath)
    {
        foreach (Scene scene in World.Scenes)
        {
            if (scene.Path != scenePath) continue;
            foreach (SceneObject root in scene.RootObjects) root.SetActive(true);
            return;
        }
    }
}
