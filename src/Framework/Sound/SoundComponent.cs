using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The sound manager: named sound groups, each with a fixed number of agents, playing files of
/// the asset folders through <see cref="Backend"/>. Every play gets a serial id, also when it is
/// refused (which is logged). It counts the plays of each sound asset, so a run without an audio
/// device can still tell what it would have played.
/// </summary>
public sealed class SoundComponent : FrameworkComponent
{
    /// <summary>Content setting: the groups created with the component.</summary>
    public SoundGroupInfo[] SoundGroups = Array.Empty<SoundGroupInfo>();

    private readonly List<SoundGroup> _groups = new();
    private readonly Dictionary<string, int> _playCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _files = new(StringComparer.Ordinal);
    private readonly NullSoundBackend _silent = new();
    private int _serial;

    /// <summary>What plays the files, supplied by the program; null leaves each sound manager silent.</summary>
    public static ISoundBackend? Backend
    {
        get => s_backend.Value;
        set => s_backend.Value = value;
    }

    // Per async flow, as the host's other switches: side-by-side runs (tests) each hear their own device.
    private static readonly AsyncLocal<ISoundBackend?> s_backend = new();

    /// <summary>The backend in use: the program's, or this manager's own silent one.</summary>
    public ISoundBackend CurrentBackend => Backend ?? _silent;

    public int SoundGroupCount => _groups.Count;

    /// <summary>How many times each sound asset has started, by asset name.</summary>
    public IReadOnlyDictionary<string, int> PlayCounts => _playCounts;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (SoundGroupInfo info in SoundGroups)
            if (!AddSoundGroup(info.Name, info.AgentCount, info.Mute, info.Volume))
                Log.Warning($"Sound group '{info.Name}' is invalid or listed twice.");
    }

    protected override void OnDestroyed() => StopAllSounds();

    /// <summary>False for an empty or already used name.</summary>
    public bool AddSoundGroup(string soundGroupName, int soundAgentCount, bool mute = false, float volume = 1f)
    {
        if (string.IsNullOrEmpty(soundGroupName) || HasSoundGroup(soundGroupName)) return false;
        _groups.Add(new SoundGroup(this, soundGroupName, soundAgentCount, mute, volume));
        return true;
    }

    public bool HasSoundGroup(string soundGroupName) => Find(soundGroupName) is not null;

    public ISoundGroup? GetSoundGroup(string soundGroupName) => Find(soundGroupName);

    /// <summary>How many times the sound asset has started.</summary>
    public int GetPlayCount(string soundAssetName) => _playCounts.GetValueOrDefault(soundAssetName);

    /// <summary>
    /// Plays the sound asset in the group and returns its serial id. With every agent busy, the
    /// sound takes the agent of the lowest priority if that is not above its own; else it does not play.
    /// </summary>
    public int PlaySound(string soundAssetName, string soundGroupName, int priority = 0, PlaySoundParams? playSoundParams = null, object? userData = null)
    {
        int serialId = ++_serial;
        SoundGroup? group = Find(soundGroupName);
        if (group is null)
        {
            Log.Warning($"Can not play sound '{soundAssetName}': sound group '{soundGroupName}' does not exist.");
            return serialId;
        }
        string? file = FileOf(soundAssetName);
        if (file is null)
        {
            Log.Warning($"Can not play sound '{soundAssetName}': the asset does not exist.");
            return serialId;
        }

        ISoundBackend backend = CurrentBackend;
        int effectivePriority = playSoundParams?.Priority ?? priority;
        SoundAgent? agent = null;
        foreach (SoundAgent a in group.Agents)
        {
            if (!a.IsBusy(backend)) { agent = a; break; }
            if (a.Priority <= effectivePriority && (agent is null || a.Priority < agent.Priority)) agent = a;
        }
        if (agent is null)
        {
            Log.Debug($"Sound '{soundAssetName}' is not played: every agent of group '{soundGroupName}' plays a sound of higher priority.");
            return serialId;
        }
        // A finished sound's handle is released too, so the backend never keeps what nobody owns.
        agent.Stop(backend);
        agent.SerialId = serialId;
        agent.Priority = effectivePriority;
        agent.VolumeInGroup = Math.Clamp(playSoundParams?.VolumeInSoundGroup ?? 1f, 0f, 1f);
        float pitch = Math.Clamp(playSoundParams?.Pitch ?? 1f, 0.25f, 4f);
        agent.Handle = backend.Play(file, group.VolumeOf(agent), pitch, playSoundParams?.Loop ?? false);
        _playCounts[soundAssetName] = _playCounts.GetValueOrDefault(soundAssetName) + 1;
        return serialId;
    }

    /// <summary>
    /// Looks up the file of a sound asset and makes room to count its plays, ahead of its first play, so
    /// that a sound first heard mid-game allocates nothing then. Counts no play.
    /// </summary>
    public void Prepare(string soundAssetName)
    {
        ArgumentException.ThrowIfNullOrEmpty(soundAssetName);
        FileOf(soundAssetName);
        _playCounts.EnsureCapacity(_files.Count);
    }

    /// <summary>Whether the sound is playing now (a paused one is not).</summary>
    public bool IsPlaying(int serialId)
    {
        SoundAgent? a = FindAgent(serialId, out _);
        return a is not null && a.IsPlaying(CurrentBackend);
    }

    /// <summary>Sets the sound's own volume within its group (0 to 1); false when it holds no agent.</summary>
    public bool SetVolumeInSoundGroup(int serialId, float volumeInSoundGroup)
    {
        SoundAgent? a = FindAgent(serialId, out SoundGroup? group);
        if (a is null || group is null) return false;
        a.VolumeInGroup = Math.Clamp(volumeInSoundGroup, 0f, 1f);
        if (a.Handle != 0) CurrentBackend.SetVolume(a.Handle, group.VolumeOf(a));
        return true;
    }

    /// <summary>Holds the sound where it is; it keeps its agent. False when it holds no agent.</summary>
    public bool PauseSound(int serialId)
    {
        SoundAgent? a = FindAgent(serialId, out _);
        if (a is null || a.Handle == 0) return false;
        if (!a.Paused) CurrentBackend.Pause(a.Handle);
        a.Paused = true;
        return true;
    }

    public bool ResumeSound(int serialId)
    {
        SoundAgent? a = FindAgent(serialId, out _);
        if (a is null || a.Handle == 0) return false;
        if (a.Paused) CurrentBackend.Resume(a.Handle);
        a.Paused = false;
        return true;
    }

    /// <summary>Stops the sound with this serial id; false when it is not playing.</summary>
    public bool StopSound(int serialId)
    {
        SoundAgent? a = FindAgent(serialId, out _);
        if (a is null) return false;
        ISoundBackend backend = CurrentBackend;
        bool playing = a.IsPlaying(backend);
        a.Stop(backend);
        return playing;
    }

    public void StopAllSounds()
    {
        ISoundBackend backend = CurrentBackend;
        foreach (SoundGroup g in _groups)
            foreach (SoundAgent a in g.Agents) a.Stop(backend);
    }

    /// <summary>The file of a sound asset, or null when there is none; looked up once per name (content does not change in a run).</summary>
    private string? FileOf(string soundAssetName)
    {
        if (_files.TryGetValue(soundAssetName, out string? file)) return file;
        AssetDatabase? assets = World.Assets;
        file = assets is not null && assets.Exists(soundAssetName) ? assets.GetFullPath(soundAssetName) : null;
        if (assets is not null) _files[soundAssetName] = file;
        return file;
    }

    private SoundAgent? FindAgent(int serialId, out SoundGroup? group)
    {
        foreach (SoundGroup g in _groups)
            foreach (SoundAgent a in g.Agents)
                if (a.SerialId == serialId && serialId != 0) { group = g; return a; }
        group = null;
        return null;
    }

    private SoundGroup? Find(string soundGroupName)
    {
        foreach (SoundGroup g in _groups) if (g.Name == soundGroupName) return g;
        return null;
    }
}
