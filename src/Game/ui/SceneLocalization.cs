using KTGF.Engine;

namespace KTGF;

/// <summary>Localises the texts of a scene object's subtree before its first frame, and again after a language switch.</summary>
public class SceneLocalization : Behaviour
{
    private readonly List<(Text Text, string Key)> _texts = new();

    protected override void OnFirstFrame()
    {
        _texts.Clear();
        foreach (Text text in GetComponentsInChildren<Text>(true))
        {
            if (string.IsNullOrEmpty(text.Content)) continue;
            if (GameEntry.Localization?.HasRawString(text.Content) == true) _texts.Add((text, text.Content));
            UIExtension.SetLocalText(text, text.Content);
        }
    }

    /// <summary>Localises the texts again from the keys they were made from.</summary>
    public void Relocalise()
    {
        foreach ((Text text, string key) in _texts) UIExtension.SetLocalText(text, key);
    }
}
