using KTGF.Engine;

namespace KTGF;

/// <summary>Localises the texts of a scene object's subtree once, before its first frame.</summary>
public class SceneLocalization : Behaviour
{
    protected override void OnFirstFrame()
    {
        foreach (Text text in GetComponentsInChildren<Text>(true))
            if (!string.IsNullOrEmpty(text.Content)) UIExtension.SetLocalText(text, text.Content);
    }
}
