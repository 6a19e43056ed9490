using System.Globalization;
using System.Numerics;
using System.Text.Json;
using static KTGF.Bench.BenchOutput;

namespace KTGF.Bench;

/// <summary>
/// Reads a capture of the game's sound (the float WAV that tools/capture-audio.sh leaves, with its timing
/// file beside it) and prints what a player would notice: the peak, the dropouts (runs of digital silence
/// inside the music), and which music track plays at each moment and from where in it, found by matching
/// the capture against the track files.
/// usage: capture FILE.wav [--tracks A.wav,B.wav] [--skip SECONDS]
/// </summary>
public static class CaptureAnalysis
{
    /// <summary>Silence shorter than this is a zero crossing, not a gap.</summary>
    private const double MinDropoutMs = 0.5;
    private const int ListedDropouts = 12;
    private const double FadeInSeconds = 1.0;
    private const double ProbeEverySeconds = 0.5;
    private const int Decimate = 8;
    private const int WindowSamples = 1024;
    private const float MinMatch = 0.6f;
    /// <summary>How far a running track may be from where it was expected (a dropout delays it) and still run on.</summary>
    private const double ContinueReachSeconds = 0.4;

    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: capture FILE.wav [--tracks A.wav,B.wav] [--skip SECONDS]"); return 2; }
        string path = args[0];
        string[] tracks = Array.Empty<string>();
        double skip = 0;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--tracks") tracks = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries);
            else if (args[i] == "--skip") skip = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        Wav capture = Wav.Read(path);
        (int from, int to) = CommandRange(path, capture);
        from = Math.Min(to, from + (int)(skip * capture.Rate));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"capture: {capture.Frames / (double)capture.Rate:0.0} s at {capture.Rate} Hz; analysed {from / (double)capture.Rate:0.0}–{to / (double)capture.Rate:0.0} s"));
        Peak(capture, from, to);
        Dropouts(capture, from, to);
        if (tracks.Length > 0) Timeline(capture, from, to, tracks);
        return 0;
    }

    /// <summary>The frames of the capture while the command ran (the timing file's clock), else all of it.</summary>
    private static (int, int) CommandRange(string path, Wav w)
    {
        string timing = path + ".json";
        if (!File.Exists(timing)) return (0, w.Frames);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(timing));
        JsonElement r = doc.RootElement;
        double live = r.GetProperty("recLive").GetDouble();
        double start = r.GetProperty("cmdStart").GetDouble() - live;
        double end = r.GetProperty("cmdEnd").GetDouble() - live;
        int from = Math.Clamp((int)(start * w.Rate), 0, w.Frames);
        int to = Math.Clamp((int)(end * w.Rate), from, w.Frames);
        return (from, to);
    }

    private static void Peak(Wav w, int from, int to)
    {
        float peak = 0;
        int over = 0;
        float limit = MathF.Pow(10f, -1f / 20f);
        for (int i = from * w.Channels; i < to * w.Channels; i++)
        {
            float a = MathF.Abs(w.Samples[i]);
            if (a > peak) peak = a;
            if (a >= limit) over++;
        }
        Print("capture.peak", peak > 0 ? 20 * Math.Log10(peak) : -200, "dBFS");
        Print("capture.samplesOverMinus1dB", over, "");
    }

    /// <summary>Runs of digital silence between the first and the last sound of the range.</summary>
    private static void Dropouts(Wav w, int from, int to)
    {
        int first = -1, last = -1;
        for (int f = from; f < to; f++)
            if (!Silent(w, f)) { if (first < 0) first = f; last = f; }
        if (first < 0) { Console.WriteLine("capture.dropouts: no sound in the range"); return; }
        // The music fades in from silence, and a fade's first steps may be exact zeros.
        first = Math.Min(last, first + (int)(FadeInSeconds * w.Rate));
        int minRun = (int)(MinDropoutMs * w.Rate / 1000);
        int count = 0, longest = 0, run = 0;
        var at = new List<string>();
        long total = 0;
        for (int f = first; f <= last; f++)
        {
            if (Silent(w, f)) { run++; continue; }
            if (run >= minRun)
            {
                count++;
                total += run;
                longest = Math.Max(longest, run);
                if (count <= ListedDropouts) at.Add(string.Create(CultureInfo.InvariantCulture, $"{(f - run - from) / (double)w.Rate:0.00} s ({run * 1000.0 / w.Rate:0.0} ms)"));
            }
            run = 0;
        }
        double seconds = (last - first) / (double)w.Rate;
        Print("capture.soundSeconds", seconds, "s");
        Print("capture.dropouts", count, "");
        Print("capture.dropoutsPer60s", seconds > 0 ? count * 60 / seconds : 0, "");
        Print("capture.dropoutMs.total", total * 1000.0 / w.Rate, "ms");
        Print("capture.dropoutMs.longest", longest * 1000.0 / w.Rate, "ms");
        if (at.Count > 0) Console.WriteLine("capture.dropoutsAt: " + string.Join(", ", at));
    }

    private static bool Silent(Wav w, int frame)
    {
        for (int c = 0; c < w.Channels; c++)
            if (MathF.Abs(w.Samples[frame * w.Channels + c]) > 1e-6f) return false;
        return true;
    }

    private sealed class Track
    {
        public required string Name;
        public required float[] Low;      // decimated, with the first window appended: a match may run over the loop point
        public required int Length;       // decimated frames of one loop
        public required double Rate;      // of Low
        public required double[] Energy;  // prefix sums of Low²
    }

    /// <summary>
    /// Every half second, the track and the place in it that best match the capture (normalised
    /// correlation at a eighth of the track's rate), printed as segments where the place runs on.
    /// </summary>
    private static void Timeline(Wav capture, int from, int to, string[] files)
    {
        var tracks = new List<Track>();
        foreach (string file in files)
        {
            Wav t = Wav.Read(file);
            float[] mono = t.Mono();
            int n = mono.Length / Decimate;
            var low = new float[n + WindowSamples];
            for (int i = 0; i < n; i++)
            {
                float s = 0;
                for (int k = 0; k < Decimate; k++) s += mono[i * Decimate + k];
                low[i] = s / Decimate;
            }
            Array.Copy(low, 0, low, n, WindowSamples);
            var energy = new double[low.Length + 1];
            for (int i = 0; i < low.Length; i++) energy[i + 1] = energy[i] + low[i] * (double)low[i];
            tracks.Add(new Track { Name = Path.GetFileNameWithoutExtension(file), Low = low, Length = n, Rate = t.Rate / (double)Decimate, Energy = energy });
        }
        double rate = tracks[0].Rate;
        float[] mixed = capture.Mono();
        var window = new float[WindowSamples];
        string? segTrack = null;
        double segStart = 0, segPos0 = 0, lastPos = 0, lastT = 0;
        void Close(double tEnd)
        {
            if (segTrack is null) return;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {segStart:0.0}–{tEnd:0.0} s: {segTrack} from {segPos0:0.00} s to {lastPos:0.00} s"));
            segTrack = null;
        }
        Console.WriteLine("capture.music (capture time: track from → to):");
        for (double t = from / (double)capture.Rate; t + WindowSamples / rate < to / (double)capture.Rate; t += ProbeEverySeconds)
        {
            // The capture resampled to the tracks' low rate: each sample is the mean of its span.
            for (int i = 0; i < WindowSamples; i++)
            {
                int a = (int)((t + i / rate) * capture.Rate), b = (int)((t + (i + 1) / rate) * capture.Rate);
                float s = 0;
                for (int k = a; k < b; k++) s += mixed[k];
                window[i] = b > a ? s / (b - a) : 0;
            }
            double wn = 0;
            foreach (float v in window) wn += v * (double)v;
            string? best = null;
            double bestScore = 0, bestPos = 0;
            if (wn > 1e-9)
            {
                foreach (Track track in tracks)
                {
                    (int at, double score) = BestMatch(window, wn, track, 0, track.Length);
                    if (score > bestScore) { bestScore = score; best = track.Name; bestPos = at / track.Rate; }
                }
            }
            double tRel = t - from / (double)capture.Rate;
            if (best is null || bestScore < MinMatch) { Close(tRel); lastT = tRel; continue; }
            // A track repeats its phrases: where the segment running on matches about as well, it runs on.
            if (segTrack is not null && tracks.Find(k => k.Name == segTrack) is { } current)
            {
                double length0 = current.Length / current.Rate;
                double expect = (lastPos + (tRel - lastT)) % length0;
                int centre = (int)(expect * current.Rate), reach = (int)(ContinueReachSeconds * current.Rate);
                (int at, double score) = BestMatch(window, wn, current, centre - reach, centre + reach);
                if (score >= MinMatch && score >= bestScore - 0.1) { best = segTrack; bestPos = at / current.Rate; }
            }
            double length = tracks.Find(k => k.Name == best)!.Length / rate;
            double expected = (lastPos + (tRel - lastT)) % length;
            double drift = Math.Abs(bestPos - expected);
            bool goesOn = segTrack == best && Math.Min(drift, length - drift) < ContinueReachSeconds;
            if (!goesOn)
            {
                Close(tRel);
                segTrack = best;
                segStart = tRel;
                segPos0 = bestPos;
            }
            lastPos = bestPos;
            lastT = tRel;
        }
        Close(lastT + ProbeEverySeconds);
    }

    private static (int, double) BestMatch(float[] window, double windowEnergy, Track track, int from, int to)
    {
        int best = 0;
        double bestScore = -1;
        ReadOnlySpan<float> w = window;
        for (int k = from; k < to; k++)
        {
            int o = ((k % track.Length) + track.Length) % track.Length;
            double e = track.Energy[o + WindowSamples] - track.Energy[o];
            if (e < 1e-9) continue;
            double score = Dot(w, track.Low.AsSpan(o, WindowSamples)) / Math.Sqrt(e * windowEnergy);
            if (score > bestScore) { bestScore = score; best = o; }
        }
        return (best, bestScore);
    }

    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var acc = Vector<float>.Zero;
        int n = Vector<float>.Count, i = 0;
        for (; i + n <= a.Length; i += n) acc += new Vector<float>(a.Slice(i, n)) * new Vector<float>(b.Slice(i, n));
        float s = Vector.Dot(acc, Vector<float>.One);
        for (; i < a.Length; i++) s += a[i] * b[i];
        return s;
    }

    /// <summary>A WAV file's samples as floats, interleaved: 16-bit PCM or 32-bit float.</summary>
    private sealed class Wav
    {
        public required int Rate;
        public required int Channels;
        public required float[] Samples;
        public int Frames => Samples.Length / Channels;

        public float[] Mono()
        {
            var m = new float[Frames];
            for (int f = 0; f < m.Length; f++)
            {
                float s = 0;
                for (int c = 0; c < Channels; c++) s += Samples[f * Channels + c];
                m[f] = s / Channels;
            }
            return m;
        }

        public static Wav Read(string path)
        {
            byte[] b = File.ReadAllBytes(path);
            int rate = 0, channels = 0, bits = 0, format = 0;
            for (int p = 12; p + 8 <= b.Length;)
            {
                string id = System.Text.Encoding.ASCII.GetString(b, p, 4);
                int size = BitConverter.ToInt32(b, p + 4);
                int body = p + 8;
                if (id == "fmt ")
                {
                    format = BitConverter.ToUInt16(b, body);
                    channels = BitConverter.ToUInt16(b, body + 2);
                    rate = BitConverter.ToInt32(b, body + 4);
                    bits = BitConverter.ToUInt16(b, body + 14);
                    if (format == 0xFFFE) format = BitConverter.ToUInt16(b, body + 24);
                }
                else if (id == "data")
                {
                    // A recorder stopped by a signal may leave the size unset.
                    int length = size <= 0 || body + size > b.Length ? b.Length - body : size;
                    float[] s;
                    if (format == 3 && bits == 32)
                    {
                        s = new float[length / 4];
                        Buffer.BlockCopy(b, body, s, 0, s.Length * 4);
                    }
                    else if (format == 1 && bits == 16)
                    {
                        s = new float[length / 2];
                        for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(b, body + 2 * i) / 32768f;
                    }
                    else throw new InvalidDataException($"{path}: format {format}, {bits} bits is not read here");
                    return new Wav { Rate = rate, Channels = channels, Samples = s };
                }
                p = body + size + (size & 1);
            }
            throw new InvalidDataException($"{path}: no data chunk");
        }
    }
}
