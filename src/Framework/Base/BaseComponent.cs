using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The framework's root service: drives <see cref="FrameworkLoop"/> from its frame handler, holds
/// the editor resource mode flag, and hosts the timed routines that procedures start.
/// </summary>
public sealed class BaseComponent : FrameworkComponent
{
    /// <summary>Content setting: load assets straight from the asset folders, without a package manifest.</summary>
    public bool EditorResourceMode;

    /// <summary>Set by the program's flag before start-up; wins over the content setting when not null.</summary>
    public static bool? EditorResourceModeOverride
    {
        get => s_editorResourceModeOverride.Value;
        set => s_editorResourceModeOverride.Value = value;
    }

    // Per async flow, as the host's other switches: side-by-side runs set their own.
    private static readonly AsyncLocal<bool?> s_editorResourceModeOverride = new();

    /// <summary>Content setting: the frame rate the program aims for.</summary>
    public int FrameRate = 60;

    // Content setting, applied to the clock when the component is created.
    private float m_GameSpeed = 1f;

    /// <summary>The world's time scale.</summary>
    public float GameSpeed
    {
        get => m_GameSpeed;
        set
        {
            m_GameSpeed = value < 0f ? 0f : value;
            if (_created) World.Time.TimeScale = m_GameSpeed;
        }
    }

    public bool IsGamePaused => m_GameSpeed <= 0f;

    private bool _created;

    protected override void OnCreate()
    {
        base.OnCreate();
        _created = true;
        if (EditorResourceModeOverride is bool editor) EditorResourceMode = editor;
        World.Time.TimeScale = m_GameSpeed;
    }

    protected override void OnFrame() => FrameworkLoop.Update(World, World.Time.DeltaTime, World.Time.UnscaledDeltaTime);
}
