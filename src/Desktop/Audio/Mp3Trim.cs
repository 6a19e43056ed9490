using System.Buffers.Binary;

namespace KTGF.Desktop;

/// <summary>
/// Where the music of an MP3 file lies inside its decoded samples. The encoder pads the music with
/// silence before and after (its delay and padding, told in the encoder tag of the first frame) and
/// the decoder's filter bank adds its own delay; a loop that kept them would pause at every seam.
/// </summary>
internal static class Mp3Trim
{
    /// <summary>Samples the layer III synthesis filter lags its input by.</summary>
    private const int DecoderDelay = 529;

    /// <summary>
    /// The first decoded frame of the music and its length in frames, from the file's encoder tag and
    /// the number of frames the decoder gave. False for a file without the tag, or one whose figures
    /// do not fit what was decoded: then the samples are used as they are.
    /// </summary>
    public static bool TryFind(ReadOnlySpan<byte> file, long decodedFrames, out long start, out long length)
    {
        start = 0;
        length = decodedFrames;
        int p = 0;
        // An ID3v2 block before the first frame: ten bytes of header, then a size in 7-bit bytes.
        if (file.Length >= 10 && file[0] == 'I' && file[1] == 'D' && file[2] == '3')
            p = 10 + (file[6] << 21 | file[7] << 14 | file[8] << 7 | file[9]);
        if (p + 4 > file.Length || file[p] != 0xFF || (file[p + 1] & 0xE0) != 0xE0) return false;

        int version = (file[p + 1] >> 3) & 3; // 3: MPEG-1, 2: MPEG-2, 0: MPEG-2.5
        bool mono = (file[p + 3] >> 6) == 3;
        bool crc = (file[p + 1] & 1) == 0;
        int frameSamples = version == 3 ? 1152 : 576;
        int sideInfo = version == 3 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        int x = p + 4 + (crc ? 2 : 0) + sideInfo;
        if (x + 8 > file.Length) return false;
        ReadOnlySpan<byte> tag = file.Slice(x, 4);
        if (!tag.SequenceEqual("Info"u8) && !tag.SequenceEqual("Xing"u8)) return false;

        uint flags = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(x + 4));
        if ((flags & 1) == 0) return false; // no frame count
        int at = x + 8;
        long frames = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(at));
        at += 4;
        if ((flags & 2) != 0) at += 4;   // byte count
        if ((flags & 4) != 0) at += 100; // seek table
        if ((flags & 8) != 0) at += 4;   // quality
        if (at + 24 > file.Length || !file.Slice(at, 4).SequenceEqual("LAME"u8)) return false;
        int delay = file[at + 21] << 4 | file[at + 22] >> 4;
        int padding = (file[at + 22] & 0xF) << 8 | file[at + 23];

        long audio = frames * frameSamples;
        // Some decoders give the tag's frame as a frame of silence, others skip it.
        long tagFrame = decodedFrames - audio;
        if (tagFrame != 0 && tagFrame != frameSamples) return false;
        long first = tagFrame + delay + DecoderDelay;
        long count = audio - delay - padding;
        if (count <= 0 || first >= decodedFrames) return false;
        count = Math.Min(count, decodedFrames - first);
        start = first;
        length = count;
        return true;
    }
}
