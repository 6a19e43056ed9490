using System.Globalization;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Numbers as the player reads them, in the current language's own form: the dictionary's
/// <see cref="StyleKey"/> entry says how digits group and whether large numbers take units, so
/// English reads 900000 as "900,000" and a dictionary may choose "90万". Every number is written
/// into the caller's characters, so a counter rewritten each frame makes no string.
/// </summary>
public static class GameNumber
{
    /// <summary>
    /// Dictionary key of the number form, as "name=value" pairs split by ';': <c>group</c> (digits per
    /// group, 0 for none), <c>separator</c> (between groups), <c>unit</c> (digits per unit step),
    /// <c>units</c> (the unit names from the smallest, split by '|'), <c>unitFrom</c> (the smallest number
    /// written with a unit) and <c>decimals</c> (the most digits after the unit's point; they are cut, never rounded up).
    /// </summary>
    public const string StyleKey = "number_format";

    /// <summary>Room for any number of this form: 19 digits, their separators, a point, decimals and a unit.</summary>
    public const int MaxChars = 64;

    /// <summary>Goes up each time the number form changes (a language switch): labels showing a number write it again.</summary>
    public static int Version
    {
        get
        {
            Refresh();
            return Run.Version;
        }
    }

    /// <summary>Writes <paramref name="value"/> in the current form; false when it does not fit.</summary>
    public static bool TryWrite(long value, Span<char> destination, out int written)
    {
        Refresh();
        return Run.Style.TryWrite(value, destination, out written);
    }

    /// <summary>Shows <paramref name="value"/> on <paramref name="text"/> in the current form, without making a string.</summary>
    public static void Show(Text? text, long value)
    {
        if (text is null) return;
        Span<char> chars = stackalloc char[MaxChars];
        if (TryWrite(value, chars, out int n)) text.SetChars(chars[..n]);
        else text.SetNumber(value);
    }

    /// <summary>
    /// Writes the dictionary value of <paramref name="key"/> with its "{0}" replaced by <paramref name="value"/>
    /// in the current form. False when the key is missing, its value has other braces, or it does not fit.
    /// </summary>
    public static bool TryFormat(string key, long value, Span<char> destination, out int written)
    {
        written = 0;
        string? template = GameEntry.Localization?.GetRawString(key);
        if (template is null) return false;
        ReadOnlySpan<char> t = template;
        int at = t.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0) return t.IndexOfAny('{', '}') < 0 && TryCopy(t, destination, ref written);
        ReadOnlySpan<char> before = t[..at], after = t[(at + 3)..];
        if (before.IndexOfAny('{', '}') >= 0 || after.IndexOfAny('{', '}') >= 0) return false;
        if (!TryCopy(before, destination, ref written)) return false;
        if (!TryWrite(value, destination[written..], out int n)) return false;
        written += n;
        return TryCopy(after, destination, ref written);
    }

    /// <summary>Writes "<paramref name="a"/> / <paramref name="b"/>" (progress toward a target) in the current form.</summary>
    public static bool TryWriteOf(long a, long b, Span<char> destination, out int written)
    {
        written = 0;
        if (!TryWrite(a, destination, out int n)) return false;
        written = n;
        if (!TryCopy(" / ", destination, ref written)) return false;
        if (!TryWrite(b, destination[written..], out n)) return false;
        written += n;
        return true;
    }

    /// <summary>Writes a span of time as hours and minutes ("1:05:09" style: h:mm:ss, or m:ss under an hour).</summary>
    public static bool TryWriteDuration(int seconds, Span<char> destination, out int written)
    {
        written = 0;
        if (seconds < 0) seconds = 0;
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        CultureInfo invariant = CultureInfo.InvariantCulture;
        if (h > 0)
        {
            if (!TryWrite(h, destination, out written)) return false;
            if (destination.Length < written + 6) return false;
            destination[written++] = ':';
            m.TryFormat(destination[written..], out int mn, "00", invariant);
            written += mn;
        }
        else
        {
            m.TryFormat(destination, out written, default, invariant);
        }
        if (destination.Length < written + 3) return false;
        destination[written++] = ':';
        s.TryFormat(destination[written..], out int sn, "00", invariant);
        written += sn;
        return true;
    }

    private static bool TryCopy(ReadOnlySpan<char> part, Span<char> destination, ref int written)
    {
        if (!part.TryCopyTo(destination[written..])) return false;
        written += part.Length;
        return true;
    }

    // Reads the form again when the dictionary has changed: loaded, or replaced by a language switch.
    private static void Refresh()
    {
        LocalizationComponent? localization = FrameworkComponents.Get<LocalizationComponent>();
        int count = localization?.DictionaryCount ?? 0;
        if (Run.Generation == GameLanguage.Generation && Run.DictionaryCount == count) return;
        Run.Generation = GameLanguage.Generation;
        Run.DictionaryCount = count;
        NumberStyle style = NumberStyle.Parse(localization?.GetRawString(StyleKey));
        if (style.Equals(Run.Style)) return;
        Run.Style = style;
        Run.Version++;
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public NumberStyle Style = NumberStyle.Plain;
        public int Generation = -1;
        public int DictionaryCount = -1;
        public int Version;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
