using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class SoundAndDebuggerTests : FrameworkFixture
{
    private sealed class FakeBackend : ISoundBackend
    {
        public readonly Dictionary<int, (string File, float Volume, bool Loop)> Playing = new();
        private int _next;

        public int Play(string fullFilePath, float volume, bool loop)
        {
            Playing[++_next] = (Path.GetFileName(fullFilePath), volume, loop);
            return _next;
        }

        public void Stop(int handle) => Playing.Remove(handle);
        public void SetVolume(int handle, float volume) => Playing[handle] = Playing[handle] with { Volume = volume };
        public bool IsPlaying(int handle) => Playing.ContainsKey(handle);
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
            Assert.False(sound.AddSoundGroup("Music", 2));

            int low = sound.PlaySound("Assets/GameMain/Sounds/a.wav", "Music", 0, new PlaySoundParams { Loop = true, VolumeInSoundGroup = 0.5f });
            Assert.Equal(("a.wav", 0.25f, true), Assert.Single(backend.Playing.Values));
            ISoundGroup group = sound.GetSoundGroup("Music")!;
            group.Volume = 1f;
            Assert.Equal(0.5f, Assert.Single(backend.Playing.Values).Volume);
            group.Mute = true;
            Assert.Equal(0f, Assert.Single(backend.Playing.Values).Volume);
            group.Mute = false;

            int high = sound.PlaySound("Assets/GameMain/Sounds/b.wav", "Music", 5);
            Assert.False(sound.IsPlaying(low));
            sound.PlaySound("Assets/GameMain/Sounds/a.wav", "Music", 1);
            Assert.Equal("b.wav", Assert.Single(backend.Playing.Values).File);
            Assert.True(sound.StopSound(high));
            Assert.Empty(backend.Playing);
            Assert.NotEqual(low, high);
        }
        finally { SoundComponent.Backend = NullSoundBackend.Instance; }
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
            Host.PressKey(Key.BackQuote);
            Assert.True(debugger.ActiveWindow);
            Host.PressKey(Key.F1);
            Assert.False(debugger.ActiveWindow);
            debugger.ToggleKeys = false;
            Host.PressKey(Key.BackQuote);
            Assert.False(debugger.ActiveWindow);
            Assert.Equal(60f, debugger.FrameRate, 1);
        }
        finally { World.Destroy(Root); Host.RunFrame(); }
    }
}
