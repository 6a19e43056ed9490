using System.Text.Json;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Content the game needs before any resource has loaded: the build information and the default
/// dictionary that the splash screen shows. Both text assets are set by the launcher scene.
/// </summary>
public sealed class BuiltinDataComponent : FrameworkComponent
{
    // Set by the launcher scene's content.
    private TextAsset? m_BuildInfoTextAsset = null;
    private TextAsset? m_DefaultDictionaryTextAsset = null;
    private BuildInfo? m_BuildInfo;

    /// <summary>The parsed build information, or null until <see cref="InitBuildInfo"/> succeeds.</summary>
    public BuildInfo? BuildInfo => m_BuildInfo;

    /// <summary>Parses the build-info JSON; a missing or empty asset is only noted.</summary>
    public void InitBuildInfo()
    {
        if (m_BuildInfoTextAsset is null || string.IsNullOrEmpty(m_BuildInfoTextAsset.Text))
        {
            Log.Info("Build info can not be found or empty.");
            return;
        }

        try
        {
            m_BuildInfo = JsonSerializer.Deserialize<BuildInfo>(m_BuildInfoTextAsset.Text);
        }
        catch (JsonException)
        {
            m_BuildInfo = null;
        }

        if (m_BuildInfo is null) Log.Warning("Parse build info failure.");
    }

    /// <summary>Hands the built-in dictionary to the localization; a missing or empty asset is only noted.</summary>
    public void InitDefaultDictionary()
    {
        if (m_DefaultDictionaryTextAsset is null || string.IsNullOrEmpty(m_DefaultDictionaryTextAsset.Text))
        {
            Log.Info("Default dictionary can not be found or empty.");
            return;
        }

        if (!GameEntry.Localization.ParseDictionary(m_DefaultDictionaryTextAsset.AssetName, m_DefaultDictionaryTextAsset.Text))
        {
            Log.Warning("Parse default dictionary failure.");
        }
    }
}
