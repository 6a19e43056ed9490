using KTGF.Engine;
using KTGF.Framework;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// The window's audio device, installed as the framework's sound backend. <see cref="Open"/> returns
/// null when there is no device; the game then runs silent (logged once).
/// </summary>
internal sealed class DesktopAudio
{
    private readonly RaylibSoundBackend _backend = new();

    private DesktopAudio() { }

    public static DesktopAudio? Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: running silent.");
            return null;
        }
        var audio = new DesktopAudio();
        SoundComponent.Backend = audio._backend;
        return audio;
    }

    public void Update() => _backend.Update();

    public void Close()
    {
        if (SoundComponent.Backend == _backend) SoundComponent.Backend = NullSoundBackend.Instance;
        _backend.Unload();
        Raylib.CloseAudioDevice();
    }
}
