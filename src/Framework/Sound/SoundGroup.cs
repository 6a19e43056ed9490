/*
 * Keeps a fixed array of playing slots and the mute and volume that scale them.
 * SoundComponent.PlaySound picks a slot from Agents and asks VolumeOf for its starting loudness;
 * later changes to Mute or Volume reach sounds already held through Refresh.
 */
namespace KTGF.Framework;

/// <summary>A sound group and its agents (the slots its sounds play in).</summary>
internal sealed class SoundGroup : ISoundGroup
{
    private readonly SoundComponent _owner;
    private bool _mute;
    private float _volume;

    public SoundGroup(SoundComponent owner, string name, int agentCount, bool mute, float volume)
    {
        _owner = owner;
        Name = name;
        // A count of 0 or below still gives one slot.
        Agents = new SoundAgent[Math.Max(1, agentCount)];
        for (int i = 0; i < Agents.Length; i++) Agents[i] = new SoundAgent();
        _mute = mute;
        _volume = Math.Clamp(volume, 0f, 1f);
    }

    public string Name { get; }

    public SoundAgent[] Agents { get; }

    public int AgentCount => Agents.Length;

    public int PlayingCount
    {
        get
        {
            ISoundBackend backend = _owner.CurrentBackend;
            int n = 0;
            foreach (SoundAgent a in Agents) if (a.Handle != 0 && !a.Paused && backend.IsPlaying(a.Handle)) n++;
            return n;
        }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>
    /// Group volume 0.5 and own volume 0.4 give 0.2; muting gives 0 but leaves both stored, so
    /// unmuting returns to 0.2.
    /// </summary>
    public float VolumeOf(SoundAgent agent) => _mute ? 0f : _volume * agent.VolumeInGroup;

    private void Refresh()
    {
        ISoundBackend backend = _owner.CurrentBackend;
        // A paused sound counts as busy, so it gets the new volume too and does not resume at the
        // old one.
        foreach (SoundAgent a in Agents)
            if (a.IsBusy(backend)) backend.SetVolume(a.Handle, VolumeOf(a));
    }
}
