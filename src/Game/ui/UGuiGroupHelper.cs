using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>The behaviour of each UI group: a canvas whose sort order follows the group's depth.</summary>
public class UGuiGroupHelper : UIGroupHelperBase
{
    public const int DepthFactor = 10000;

    private int m_Depth;
    private Canvas? m_CachedCanvas;
    private UGuiForm.FadeRunner? _fades;

    /// <summary>Steps the fades of the group's forms, from one routine of this helper's.</summary>
    internal UGuiForm.FadeRunner Fades => _fades ??= new UGuiForm.FadeRunner(this);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_CachedCanvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnFirstFrame()
    {
        if (m_CachedCanvas is not null)
        {
            m_CachedCanvas.OverrideSorting = true;
            m_CachedCanvas.SortOrder = DepthFactor * m_Depth;
        }
        RectTransform rect = GetComponent<RectTransform>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    public override void SetDepth(int depth)
    {
        m_Depth = depth;
        if (m_CachedCanvas is null) return;
        m_CachedCanvas.OverrideSorting = true;
        m_CachedCanvas.SortOrder = DepthFactor * depth;
    }
}
