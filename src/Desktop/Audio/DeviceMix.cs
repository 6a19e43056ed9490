using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// What the audio device's own thread runs: the music's stream, pulled from a <see cref="MusicMixer"/> as
/// the device needs it, and the limiter over the device's final mix (music and sounds together). The
/// drawing library takes plain function pointers with no context, so the one mixer and limiter of the
/// process are kept here.
/// </summary>
internal static unsafe class DeviceMix
{
    /// <summary>The device's usual rate; the limiter's times are set for it.</summary>
    private const int DeviceRate = 48000;

    private static MusicMixer? s_mixer;
    private static BusLimiter? s_limiter;
    private static AudioStream s_stream;

    /// <summary>Puts the limiter over the device's mix; once the device is open.</summary>
    public static void AttachLimiter()
    {
        s_limiter = new BusLimiter(DeviceRate);
        Raylib.AttachAudioMixedProcessor(&Limit);
    }

    /// <summary>The music's mixer, its stream opened at <paramref name="sampleRate"/> on first use.</summary>
    public static MusicMixer Music(int sampleRate)
    {
        if (s_mixer is { } mixer) return mixer;
        mixer = new MusicMixer(sampleRate);
        s_mixer = mixer;
        s_stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(s_stream, &Pull);
        Raylib.PlayAudioStream(s_stream);
        return mixer;
    }

    /// <summary>Stops the device's work here; before the device closes.</summary>
    public static void Close()
    {
        if (s_mixer is not null)
        {
            Raylib.StopAudioStream(s_stream);
            Raylib.UnloadAudioStream(s_stream);
            s_stream = default;
            s_mixer = null;
        }
        if (s_limiter is not null)
        {
            Raylib.DetachAudioMixedProcessor(&Limit);
            s_limiter = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        if (s_mixer is { } mixer) mixer.Read(span);
        else span.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Limit(void* buffer, uint frames) =>
        s_limiter?.Process(new Span<float>(buffer, (int)frames * 2));
}
