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
        GameSettings.MutedOf(soundGroupName)?.Set(GameEntry.Setting, mute);
    }

    public static void SetVolume(this SoundComponent soundComponent, string soundGroupName, float volume)
    {
        ISoundGroup? group = FindGroup(soundComponent, soundGroupName);
        if (group is null) return;
        FloatSetting? setting = GameSettings.VolumeOf(soundGroupName);
        group.Volume = setting is null ? volume : setting.Set(GameEntry.Setting, volume);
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
        PlaySoundParams playSoundParams = Params(row.Priority, false, row.Volume, 1f);
        return soundComponent.PlaySound(row.AssetPath, "UISound", Constant.AssetPriority.UISoundAsset, playSoundParams, userData);
    }

    /// <summary>Plays the sound of a Sound table row in the "Sound" group, at a pitch (1 as recorded) and a share of the row's volume.</summary>
    public static int? PlaySound(this SoundComponent soundComponent, int soundId, float pitch = 1f, object? userData = null, float volumeScale = 1f)
    {
        DRSound? row = GameEntry.DataTable.GetDataTable<DRSound>()?.GetDataRow(soundId);
        if (row is null)
        {
            Log.Warning($"Can not load sound '{soundId}' from data table.");
            return null;
        }
        PlaySoundParams playSoundParams = Params(row.Priority, row.Loop, row.Volume * volumeScale, pitch);
        return soundComponent.PlaySound(row.AssetPath, "Sound", Constant.AssetPriority.SoundAsset, playSoundParams, userData);
    }

    /// <summary>Plays the track of a Music table row, looping, in the "Music" group (the track playing and one held for later).</summary>
    public static int? PlayMusic(this SoundComponent soundComponent, int musicId, float volumeInGroup = 1f, object? userData = null)
    {
        DRMusic? row = GameEntry.DataTable.GetDataTable<DRMusic>()?.GetDataRow(musicId);
        if (row is null)
        {
            Log.Warning($"Can not load music '{musicId}' from data table.");
            return null;
        }
        PlaySoundParams playSoundParams = Params(MusicPriority, true, volumeInGroup, 1f);
        return soundComponent.PlaySound(row.AssetPath, "Music", Constant.AssetPriority.MusicAsset, playSoundParams, userData);
    }

    /// <summary>A new track always takes the place of the one playing.</summary>
    private const int MusicPriority = 64;

    private static PlaySoundParams Params(int priority, bool loop, float volume, float pitch)
    {
        PlaySoundParams options = PerWorld.Get<RunState>().Params;
        options.Priority = priority;
        options.Loop = loop;
        options.VolumeInSoundGroup = volume;
        options.Pitch = pitch;
        return options;
    }

    // The sound manager copies what it needs at once, so one set of options per world serves every play.
    private sealed class RunState
    {
        public readonly PlaySoundParams Params = new();
    }
}
