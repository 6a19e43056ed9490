/*
 * Checks how the sound component shares group agents, volumes and play counts, and how the
 * debugger keeps log lines and reacts to its keys. The sound tests that need a device put a
 * FakeBackend in the static SoundComponent.Backend before they add the component, then read the
 * fake's collections to see what the component asked for. They clear the static in a finally
 * block, because the test without a device relies on finding none. Sounds are written as small
 * asset files first, since a sound whose file is missing plays nothing.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class SoundAndDebuggerTests : FrameworkFixture
{
    /// <summary>
    /// Models a device as two collections: a handle sits in Playing from Play until Stop, and also
    /// in Paused while it is held. Nothing ends by itself here, so an entry leaves Playing only
    /// when the component stops it.
    /// </summary>
    private sealed class FakeBackend : ISoundBackend
    {
        /// <summary>
        /// Holds the volume last sent for each handle, after the component has combined the group's
        /// and the sound's own, so tests can check the product directly.
        /// </summary>
        public readonly Dictionary<int, (string File, float Volume, bool Loop)> Playing = new();
        public readonly HashSet<int> Paused = new();
        public float LastPitch;
        private int _next;

        /// <summary>
        /// Handles start at 1 because the counter is raised before it is used. Only the file name
        /// is kept, so tests need not know the folder the fixture writes to.
        /// </summary>
        public int Play(string fullFilePath, float volume, float pitch, bool loop)
        {
            Playing[++_next] = (Path.GetFileName(fullFilePath), volume, loop);
            LastPitch = pitch;
            return _next;
        }

        /// <summary>
        /// Clears both collections, so a sound stopped while paused leaves no stale entry in
        /// Paused.
        /// </summary>
        public void Stop(int handle) { Playing.Remove(handle); Paused.Remove(handle); }
        /// <summary>
        /// Reading the entry throws when the handle is not in Playing, so a volume sent to a
        /// stopped sound shows up as an exception instead of adding an entry.
        /// </summary>
        public void SetVolume(int handle, float volume) => Playing[handle] = Playing[handle] with { Volume = volume };
        public void Pause(int handle) => Paused.Add(handle);
        public void Resume(int handle) => Paused.Remove(handle);
        public bool IsPlaying(int handle) => Playing.ContainsKey(handle) && !Paused.Contains(handle);
    }

    [Fact]
    public void GroupMuteAndVolumeReachPlayingSoundsAndABusyGroupGivesWayByPriority()
    {
        var backend = new FakeBackend();
        SoundComponent.Backend = backend;
        try
        {
            WriteAsset("Assets/GameMain/Sounds/a.wav", "a");
            WriteAsset("Assets/GameMain/Sounds/b.wav", "b");
            var sound = Root.AddComponent<SoundComponent>();
            Assert.True(sound.AddSoundGroup("Music", 1, mute: false, volume: 0.5f));
            // The name is taken, so this call returns false. The group keeps its single agent,
            // which the priority checks further down depend on.
            Assert.False(sound.AddSoundGroup("Music", 2));

            int low = sound.PlaySound("Assets/GameMain/Sounds/a.wav", "Music", 0, new PlaySoundParams { Loop = true, VolumeInSoundGroup = 0.5f });
            // Group 0.5 times sound 0.5 gives 0.25. These values are exact in a float, so no
            // tolerance is needed.
            Assert.Equal(("a.wav", 0.25f, true), Assert.Single(backend.Playing.Values));
            ISoundGroup group = sound.GetSoundGroup("Music")!;
            group.Volume = 1f;
            Assert.Equal(0.5f, Assert.Single(backend.Playing.Values).Volume);
            group.Mute = true;
            // Muting sends volume 0 and keeps the sound on the device: the entry is still there,
            // and can be heard again once the mute is lifted.
            Assert.Equal(0f, Assert.Single(backend.Playing.Values).Volume);
            group.Mute = false;

            // With one agent in the group, priority 5 takes it from the loop at priority 0, which
            // is stopped.
            int high = sound.PlaySound("Assets/GameMain/Sounds/b.wav", "Music", 5);
            Assert.False(sound.IsPlaying(low));
            // Priority 1 is below the 5 that holds the agent, so this request is dropped and b.wav
            // plays on.
            sound.PlaySound("Assets/GameMain/Sounds/a.wav", "Music", 1);
            Assert.Equal("b.wav", Assert.Single(backend.Playing.Values).File);
            Assert.True(sound.StopSound(high));
            Assert.Empty(backend.Playing);
            Assert.NotEqual(low, high);
        }
        finally { SoundComponent.Backend = null; }
    }

    [Fact]
    public void AFadedPausedSoundKeepsItsAgentAndPitchAndPlaysAreCounted()
    {
        var backend = new FakeBackend();
        SoundComponent.Backend = backend;
        try
        {
            WriteAsset("Assets/GameMain/Sounds/a.wav", "a");
            WriteAsset("Assets/GameMain/Sounds/b.wav", "b");
            var sound = Root.AddComponent<SoundComponent>();
            sound.AddSoundGroup("Music", 1, volume: 0.5f);

            int music = sound.PlaySound("Assets/GameMain/Sounds/a.wav", "Music", 0, new PlaySoundParams { Loop = true, Pitch = 1.5f });
            Assert.Equal(1.5f, backend.LastPitch);
            Assert.True(sound.SetVolumeInSoundGroup(music, 0.4f));
            // Group 0.5 times the new 0.4 is 0.2, which a float cannot hold exactly, hence the
            // comparison to five decimals.
            Assert.Equal(0.2f, Assert.Single(backend.Playing.Values).Volume, 5);

            Assert.True(sound.PauseSound(music));
            Assert.False(sound.IsPlaying(music));
            // A paused sound is left out of PlayingCount although it still occupies its agent.
            Assert.Equal(0, sound.GetSoundGroup("Music")!.PlayingCount);
            // Held, it still owns the group's one agent: a sound of lower priority cannot take it.
            sound.PlaySound("Assets/GameMain/Sounds/b.wav", "Music", -1);
            Assert.Equal("a.wav", Assert.Single(backend.Playing.Values).File);
            Assert.True(sound.ResumeSound(music));
            Assert.True(sound.IsPlaying(music));

            // Equal priority is enough to take the agent: the first of these two replaces the
            // resumed loop, and the second replaces the first.
            sound.PlaySound("Assets/GameMain/Sounds/b.wav", "Music", 0);
            sound.PlaySound("Assets/GameMain/Sounds/b.wav", "Music", 0);
            sound.PlaySound("Assets/GameMain/Sounds/missing.wav", "Music", 0);
            Assert.Equal(1, sound.GetPlayCount("Assets/GameMain/Sounds/a.wav"));
            // Three plays of b.wav were asked for, but the one at priority -1 got no agent, so 2
            // are counted.
            Assert.Equal(2, sound.GetPlayCount("Assets/GameMain/Sounds/b.wav"));
            Assert.Equal(2, sound.PlayCounts.Count);
            // The loop lost its agent to b.wav, so its serial id no longer names a sound and the
            // call returns false.
            Assert.False(sound.SetVolumeInSoundGroup(music, 1f));
        }
        finally { SoundComponent.Backend = null; }
    }

    [Fact]
    public void APreparedSoundIsNotCountedUntilItPlaysAndAMissingOneNeverPlays()
    {
        var backend = new FakeBackend();
        SoundComponent.Backend = backend;
        try
        {
            WriteAsset("Assets/GameMain/Sounds/a.wav", "a");
            var sound = Root.AddComponent<SoundComponent>();
            sound.AddSoundGroup("Sound", 2);

            // Preparing must touch neither the counts nor the backend, for a file that exists and
            // for one that does not.
            sound.PrepareSound("Assets/GameMain/Sounds/a.wav");
            sound.PrepareSound("Assets/GameMain/Sounds/missing.wav");
            Assert.Empty(sound.PlayCounts);
            Assert.Empty(backend.Playing);

            sound.PlaySound("Assets/GameMain/Sounds/a.wav", "Sound");
            Assert.Equal("a.wav", Assert.Single(backend.Playing.Values).File);
            Assert.Equal(1, sound.GetPlayCount("Assets/GameMain/Sounds/a.wav"));

            // Prepared or not, a sound without a file plays nothing and is not counted.
            sound.PlaySound("Assets/GameMain/Sounds/missing.wav", "Sound");
            Assert.Single(backend.Playing);
            Assert.Equal("Assets/GameMain/Sounds/a.wav", Assert.Single(sound.PlayCounts).Key);
        }
        finally { SoundComponent.Backend = null; }
    }

    [Fact]
    public void WithoutADeviceLoopsPlayUntilStoppedAndOneShotsEndAtOnce()
    {
        // No backend is set in this test, so the component itself must decide what counts as
        // playing: a one-shot is over as soon as it starts, while a loop lasts until it is
        // stopped.
        WriteAsset("Assets/GameMain/Sounds/a.wav", "a");
        var sound = Root.AddComponent<SoundComponent>();
        sound.AddSoundGroup("Music", 1);
        sound.AddSoundGroup("Sound", 2);

        int shot = sound.PlaySound("Assets/GameMain/Sounds/a.wav", "Sound");
        Assert.False(sound.IsPlaying(shot));
        int loop = sound.PlaySound("Assets/GameMain/Sounds/a.wav", "Music", 0, new PlaySoundParams { Loop = true });
        Assert.True(sound.IsPlaying(loop));
        sound.PauseSound(loop);
        Assert.False(sound.IsPlaying(loop));
        sound.ResumeSound(loop);
        Assert.True(sound.StopSound(loop));
        Assert.False(sound.IsPlaying(loop));
        // The one-shot and the loop make 2; pausing and resuming add nothing.
        Assert.Equal(2, sound.GetPlayCount("Assets/GameMain/Sounds/a.wav"));
    }

    [Fact]
    public void TheDebuggerKeepsTheLastLogLinesInOrderAndTogglesOnItsKeys()
    {
        var debugger = Root.AddComponent<DebuggerComponent>();
        try
        {
            for (int i = 0; i < DebuggerComponent.LogCapacity + 5; i++) Log.Info("line " + i);
            Assert.Equal(DebuggerComponent.LogCapacity, debugger.LogCount);
            Assert.Equal("line 5", debugger.GetLog(0).Message);
            Assert.Equal($"line {DebuggerComponent.LogCapacity + 4}", debugger.GetLog(DebuggerComponent.LogCapacity - 1).Message);

            Host.RunFrame();
            Assert.False(debugger.ActiveWindow);
            // One key opens the window and the other closes it, which shows that both toggle the
            // same flag.
            Host.PressKey(Key.BackQuote);
            Assert.True(debugger.ActiveWindow);
            Host.PressKey(Key.F1);
            Assert.False(debugger.ActiveWindow);
            // With ToggleKeys off the key press is ignored, so the window stays as it was.
            debugger.ToggleKeys = false;
            Host.PressKey(Key.BackQuote);
            Assert.False(debugger.ActiveWindow);
            Assert.Equal(60f, debugger.FrameRate, 1);
        }
        finally { World.Destroy(Root); Host.RunFrame(); }
    }
}
