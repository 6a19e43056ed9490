namespace KTGF.Engine;

/// <summary>
/// Fades and blocks a UI subtree as one: alphas multiply down the tree, and a group that is not
/// interactable or does not block raycasts makes its whole subtree ignore touches.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathEx.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above this one are not applied to its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha this group's subtree is drawn with: its own times those of the groups above.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                CanvasGroup? g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is null || !g.Enabled) continue;
                a *= g._alpha;
                if (g.IgnoreParentGroups) break;
            }
            return a;
        }
    }
}
