using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The UI manager's record of one form object. It lives as long as its object and is pooled with it,
/// so <see cref="SerialId"/> is that of the current (or last) opening.
/// </summary>
public sealed class UIFormInstance
{
    internal bool Open;
    internal bool Paused;
    internal bool Covered;

    /// <summary>Opened at least once; a form made ahead by a preload is not, and its first opening is no reuse.</summary>
    internal bool EverOpened;

    internal UIFormInstance(int serialId, string uiFormAssetName, SceneObject handle, UIFormLogic logic, UIGroup uiGroup)
    {
        SerialId = serialId;
        UIFormAssetName = uiFormAssetName;
        Handle = handle;
        Logic = logic;
        UIGroup = uiGroup;
    }

    public int SerialId { get; internal set; }
    public string UIFormAssetName { get; }

    /// <summary>The form's scene object, made from its template.</summary>
    public SceneObject Handle { get; }

    public UIFormLogic Logic { get; }
    public UIGroup UIGroup { get; internal set; }

    /// <summary>Place in the group, 1 for the bottom form; 0 before the first refresh.</summary>
    public int DepthInUIGroup { get; internal set; }

    /// <summary>Whether the forms below this one are paused while it is open.</summary>
    public bool PauseCoveredUIForm { get; internal set; }

    public override string ToString() => $"UI form {SerialId} ({UIFormAssetName})";
}
