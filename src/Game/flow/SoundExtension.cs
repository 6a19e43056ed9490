using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Sound group settings that are stored in the settings store as they change; the store writes them
/// to disk at the end of the frame, so a slider dragged every frame never waits for the disk.
/// </summary>
public static class SoundExtension
{
    public static void Mute(this SoundComponent soundComponent, string soundGroupName, bool mute)
    {
        ISoundGroup? group = FindGroup(soundComponent, soundGroupName);
        if (group is null) return;
        group.Mute = mute;
        GameEntry.Setting.SetBool(string.Format(Constant.Setting.SoundGroupMuted, soundGroupName), mute);
    }

    public static void SetVolume(this SoundComponent soundComponent, string soundGroupName, float volume)
    {
        ISoundGroup? group = FindGroup(soundComponent, soundGroupName);
        if (group is null) return;
        group.Volume = volume;
        GameEntry.Setting.SetFloat(string.Format(Constant.Setting.SoundGroupVolume, soundGroupName), volume);
    }

    private static ISoundGroup? FindGroup(SoundComponent soundComponent, string soundGroupName)
    {
        if (string.IsNullOrEmpty(soundGroupName))
        {
            Log.Warning("Sound group is invalid.");
            return null;
        }
        ISoundGroup? group = soundComponent.GetSoundGroup(soundGroupName);
        if (group is null) Log.Warning($"Sound group '{soundGroupName}' is invalid.");
        return group;
    }

    /// <summary>Plays the UI sound of a UISound table row in the "UISound" group.</summary>
    public static int? PlayUISound(this SoundComponent soundComponent, int uiSoundId, object? userData = null)
    {
        DRUISound? row = GameEntry.DataTable.GetDataTable<DRUISound>()?.GetDataRow(uiSoundId);
        if (row is null)
        {
            Log.Warning($"Can not load UI sound '{uiSoundId}' from data table.");
            return null;
        }
        var playSoundParams = new PlaySoundParams { Priority = row.Priority, Loop = false, VolumeInSoundGroup = row.Volume };
        return soundComponent.PlaySound(AssetUtility.GetUISoundAsset(row.AssetName), "UISound", Constant.AssetPriority.UISoundAsset, playSoundParams, userData);
    }
}
