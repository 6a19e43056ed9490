using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The sound manager: named sound groups, each with a fixed number of agents, playing files of
/// the asset folders through <see cref="Backend"/>. Every play gets a serial id, also when it is
/// refused (which is logged).
/// </summary>
public sealed class SoundComponent : FrameworkComponent
{
    /// <summary>Content setting: the groups created with the component.</summary>
    public SoundGroupInfo[] SoundGroups = Array.Empty<SoundGroupInfo>();

    private readonly List<SoundGroup> _groups = new();
    private int _serial;

    /// <summary>What plays the files; silent unless the program supplies one.</summary>
    public static ISoundBackend Backend { get; set; } = NullSoundBackend.Instance;

    public int SoundGroupCount => _groups.Count;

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
        _groups.Add(new SoundGroup(soundGroupName, soundAgentCount, mute, volume));
        return true;
    }

    public bool HasSoundGroup(string soundGroupName) => Find(soundGroupName) is not null;

    public ISoundGroup? GetSoundGroup(string soundGroupName) => Find(soundGroupName);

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
        AssetDatabase? assets = World.Assets;
        if (assets is null || !assets.Exists(soundAssetName))
        {
            Log.Warning($"Can not play sound '{soundAssetName}': the asset does not exist.");
            return serialId;
        }

        ISoundBackend backend = Backend;
        int effectivePriority = playSoundParams?.Priority ?? priority;
        SoundAgent? agent = null;
        foreach (SoundAgent a in group.Agents)
        {
            if (!a.IsBusy(backend)) { agent = a; break; }
            if (a.Priority <= effectivePriority && (agent is null || a.Priority < agent.Priority)) agent = a;
        }
        if (agent is null)
        {
            Log.Info($"Sound '{soundAssetName}' is not played: every agent of group '{soundGroupName}' plays a sound of higher priority.");
            return serialId;
        }
        if (agent.IsBusy(backend)) backend.Stop(agent.Handle);

        agent.SerialId = serialId;
        agent.Priority = effectivePriority;
        agent.VolumeInGroup = Math.Clamp(playSoundParams?.VolumeInSoundGroup ?? 1f, 0f, 1f);
        agent.Handle = backend.Play(assets.GetFullPath(soundAssetName), group.VolumeOf(agent), playSoundParams?.Loop ?? false);
        return serialId;
    }

    public bool IsPlaying(int serialId)
    {
        ISoundBackend backend = Backend;
        foreach (SoundGroup g in _groups)
            foreach (SoundAgent a in g.Agents)
                if (a.SerialId == serialId) return a.IsBusy(backend);
        return false;
    }

    /// <summary>Stops the sound with this serial id; false when it is not playing.</summary>
    public bool StopSound(int serialId)
    {
        ISoundBackend backend = Backend;
        foreach (SoundGroup g in _groups)
            foreach (SoundAgent a in g.Agents)
            {
                if (a.SerialId != serialId) continue;
                bool playing = a.IsBusy(backend);
                if (a.Handle != 0) backend.Stop(a.Handle);
                a.Reset();
                return playing;
            }
        return false;
    }

    public void StopAllSounds()
    {
        ISoundBackend backend = Backend;
        foreach (SoundGroup g in _groups)
            foreach (SoundAgent a in g.Agents)
            {
                if (a.Handle != 0) backend.Stop(a.Handle);
                a.Reset();
            }
    }

    private SoundGroup? Find(string soundGroupName)
    {
        foreach (SoundGroup g in _groups) if (g.Name == soundGroupName) return g;
        return null;
    }
}
