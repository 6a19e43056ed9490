/*
 * Static helpers that let game code address UI forms by table row id instead of asset path. The
 * form methods look the id up in the DRUIForm table, then call the UIComponent or a UIGroup with
 * the row's asset path, so a missing table or row ends the call early with false, null or a logged
 * warning. The enum overloads of the has, get and open methods only cast to int and forward. The
 * remaining helpers stand apart: a coroutine fade, a localised text setter and a callback-based
 * sprite load.
 */
using System.Collections;
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Form operations by form id, localised texts, sprite loading and canvas group fades.</summary>
public static class UIExtension
{
    public static IEnumerator FadeToAlpha(CanvasGroup canvasGroup, float alpha, float duration)
    {
        float time = 0f;
        // Read once, so each step interpolates from the same start and the fade stays linear; from
        // 1 to 0 over 0.5 s with 0.25 s frames, alpha goes 0.5, then 0.
        float originalAlpha = canvasGroup.Alpha;
        while (time < duration)
        {
            time += World.Current!.Time.DeltaTime;
            canvasGroup.Alpha = MathEx.Lerp(originalAlpha, alpha, time / duration);
            yield return WaitEndOfFrame.Instance;
        }
        // Lands exactly on the target whatever the last frame's overshoot; with a zero or negative
        // duration the loop is skipped and this is the whole fade.
        canvasGroup.Alpha = alpha;
    }

    /// <summary>The localised string for the key (formatted with the arguments, when there are any), or the key itself.</summary>
    public static void SetLocalText(Text text, string key, params object?[] pars)
    {
        LocalizationComponent? localization = GameEntry.Localization;
        // A key without an entry is shown as it stands, which lets callers pass text that is
        // already localised, as UpgradeItemView does.
        if (localization is not null && localization.HasRawString(key))
            text.Content = pars is { Length: > 0 } ? localization.GetString(key, pars) : localization.GetRawString(key) ?? key;
        else
            text.Content = key;
    }

    /// <summary>
    /// The image changes only when the load succeeds; a failure logs a warning, leaves the image
    /// alone and does not invoke the callback.
    /// </summary>
    public static void LoadSprite(Image image, string path, Action<Image, Sprite>? callback = null)
    {
        GameEntry.Resource.LoadAsset(path, typeof(Texture), Constant.AssetPriority.UIFormAsset, new LoadAssetCallbacks(
            (assetName, asset, duration, userData) =>
            {
                var texture = (Texture)asset;
                Sprite sprite = Sprite.Create(texture, new UiRect(0, 0, texture.Width, texture.Height), Vector2.Zero);
                // Assigned before the callback runs, so the callback can already rely on the image
                // showing the sprite.
                image.Sprite = sprite;
                callback?.Invoke(image, sprite);
            },
            (assetName, errorMessage, userData) => Log.Warning(errorMessage)));
    }

    public static bool HasUIForm(this UIComponent uiComponent, UIFormId uiFormId, string uiGroupName = "") =>
        uiComponent.HasUIForm((int)uiFormId, uiGroupName);

    public static bool HasUIForm(this UIComponent uiComponent, int uiFormId, string uiGroupName = "")
    {
        DRUIForm? row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow(uiFormId);
        if (row is null) return false;
        string assetName = row.AssetPath;
        // An empty group name asks the whole component; a named group that does not exist counts
        // as not having the form.
        if (string.IsNullOrEmpty(uiGroupName)) return uiComponent.HasUIForm(assetName);
        UIGroup? group = uiComponent.GetUIGroup(uiGroupName);
        return group is not null && group.HasUIForm(assetName);
    }

    public static UGuiForm? GetUIForm(this UIComponent uiComponent, UIFormId uiFormId, string uiGroupName = "") =>
        uiComponent.GetUIForm((int)uiFormId, uiGroupName);

    public static UGuiForm? GetUIForm(this UIComponent uiComponent, int uiFormId, string uiGroupName = "")
    {
        DRUIForm? row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow(uiFormId);
        if (row is null) return null;
        string assetName = row.AssetPath;
        UIFormInstance? form;
        if (string.IsNullOrEmpty(uiGroupName)) form = uiComponent.GetUIForm(assetName);
        else form = uiComponent.GetUIGroup(uiGroupName)?.GetUIForm(assetName);
        // Null also when the form found has logic that is not a UGuiForm.
        return form?.Logic as UGuiForm;
    }

    /// <summary>
    /// Dereferences the form, so a null result from GetUIForm must be checked before it is passed
    /// here.
    /// </summary>
    public static void CloseUIForm(this UIComponent uiComponent, UGuiForm uiForm) => uiComponent.CloseUIForm(uiForm.UIForm);

    public static int? OpenUIForm(this UIComponent uiComponent, UIFormId uiFormId, object? userData = null) =>
        uiComponent.OpenUIForm((int)uiFormId, userData);

    /// <summary>Makes the form of a UI form row ahead of its first opening (see <see cref="UIComponent.PreloadUIForm"/>).</summary>
    public static void PreloadUIForm(this UIComponent uiComponent, UIFormId uiFormId)
    {
        DRUIForm? row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow((int)uiFormId);
        if (row is null)
        {
            Log.Warning($"Can not load UI form '{uiFormId}' from data table.");
            return;
        }
        uiComponent.PreloadUIForm(row.AssetPath, row.UIGroupName, Constant.AssetPriority.UIFormAsset);
    }

    public static int? OpenUIForm(this UIComponent uiComponent, int uiFormId, object? userData = null)
    {
        DRUIForm? row = GameEntry.DataTable.GetDataTable<DRUIForm>()?.GetDataRow(uiFormId);
        if (row is null)
        {
            Log.Warning($"Can not load UI form '{uiFormId}' from data table.");
            return null;
        }
        string assetName = row.AssetPath;
        if (!row.AllowMultiInstance)
        {
            // A single-instance form is refused both while loading and once present, so a repeated
            // request during the load does not open a second one; callers get null without a
            // warning.
            if (uiComponent.IsLoadingUIForm(assetName)) return null;
            if (uiComponent.HasUIForm(assetName)) return null;
        }
        return uiComponent.OpenUIForm(assetName, row.UIGroupName, Constant.AssetPriority.UIFormAsset, row.PauseCoveredUIForm, userData);
    }
}
