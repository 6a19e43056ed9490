using KTGF.Engine;

namespace KTGF;

/// <summary>A bar of segments: the first <c>count</c> images of its first child's subtree are shown.</summary>
public class SplitProgress : Behaviour
{
    private Image[] _images = Array.Empty<Image>();

    protected override void OnCreate()
    {
        if (Transform.ChildCount > 0) _images = Transform.GetChild(0).SceneObject.GetComponentsInChildren<Image>(true);
    }

    public int Count => _images.Length;

    public void SetValue(int count)
    {
        count = Math.Min(count, _images.Length);
        for (int i = 0; i < _images.Length; i++)
        {
            Color c = _images[i].Color;
            c.A = i < count ? 1f : 0f;
            _images[i].Color = c;
        }
    }
}
