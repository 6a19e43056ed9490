using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>The window's audio device; null from <see cref="Open"/> when there is none (the game then runs silent).</summary>
internal sealed class DesktopAudio
{
    private DesktopAudio() { }

    public static DesktopAudio? Open()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new DesktopAudio();
        Log.Warning("No audio device: running silent.");
        return null;
    }

    public void Update() { }

    public void Close() => Raylib.CloseAudioDevice();
}
