/*
 * Turns a dictionary's description of a number form into an immutable object that writes long
 * values into a caller's character span. Parse reads name=value parts separated by semicolons, and
 * the constructor brings them into range. TryWrite then puts down the sign, the whole part grouped
 * by TryWriteGrouped, a shortened fraction and the unit name. The digits and the decimal point do
 * not depend on the machine's culture.
 */
using System.Globalization;

namespace KTGF;

/// <summary>One way of writing numbers (see <see cref="GameNumber.StyleKey"/>), parsed from its dictionary text.</summary>
public sealed class NumberStyle
{
    /// <summary>Digits alone, as when a dictionary names no form.</summary>
    public static readonly NumberStyle Plain = new(0, "", 0, Array.Empty<string>(), long.MaxValue, 0);

    public int Group { get; }
    public string Separator { get; }
    public int UnitDigits { get; }
    public string[] Units { get; }
    public long UnitFrom { get; }
    public int Decimals { get; }

    public NumberStyle(int group, string separator, int unitDigits, string[] units, long unitFrom, int decimals)
    {
        Group = Math.Clamp(group, 0, 9);
        Separator = separator;
        UnitDigits = Math.Clamp(unitDigits, 0, 9);
        // Without unit digits the step would be 1 and TryWrite would climb to the last unit for
        // nearly any number, so the names are dropped.
        Units = UnitDigits > 0 ? units : Array.Empty<string>();
        UnitFrom = unitFrom;
        Decimals = Math.Clamp(decimals, 0, UnitDigits);
    }

    /// <summary>The form a dictionary text describes; parts it does not name stay plain, unknown names are ignored.</summary>
    public static NumberStyle Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Plain;
        int group = 0, unitDigits = 0, decimals = 0;
        long unitFrom = long.MaxValue;
        string separator = "";
        string[] units = Array.Empty<string>();
        foreach (string part in text.Split(';'))
        {
            int eq = part.IndexOf('=');
            // Skips parts with no name before the sign, such as the empty one after a trailing
            // semicolon.
            if (eq <= 0) continue;
            string name = part[..eq].Trim();
            // Left untrimmed, so a separator or a unit name can contain spaces.
            string value = part[(eq + 1)..];
            switch (name)
            {
                case "group": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out group); break;
                case "separator": separator = value; break;
                case "unit": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out unitDigits); break;
                case "units": units = value.Split('|', StringSplitOptions.RemoveEmptyEntries); break;
                // A failed TryParse leaves 0, which would bring units in far too early; the other
                // numbers can keep that 0 because it already means plain.
                case "unitFrom": if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out unitFrom)) unitFrom = long.MaxValue; break;
                case "decimals": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out decimals); break;
            }
        }
        return new NumberStyle(group, separator, unitDigits, units, unitFrom, decimals);
    }

    /// <summary>
    /// Units are compared by content and order, since two parses of the same text may hold separate
    /// arrays.
    /// </summary>
    public bool Equals(NumberStyle other) =>
        Group == other.Group && Separator == other.Separator && UnitDigits == other.UnitDigits
        && Units.AsSpan().SequenceEqual(other.Units) && UnitFrom == other.UnitFrom && Decimals == other.Decimals;

    /// <summary>Writes <paramref name="value"/> in this form; false when it does not fit.</summary>
    public bool TryWrite(long value, Span<char> destination, out int written)
    {
        written = 0;
        // The magnitude as unsigned, so long.MinValue has one too.
        ulong magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        if (value < 0)
        {
            if (destination.Length < 1) return false;
            destination[written++] = '-';
        }
        int unit = -1;
        ulong divisor = 1;
        // The floor of 1 keeps a negative threshold from becoming a huge unsigned one.
        if (Units.Length > 0 && magnitude >= (ulong)Math.Max(UnitFrom, 1))
        {
            ulong step = Pow10(UnitDigits);
            // With unit=3 and units K|M, 1234567 passes K (1234 left) and stops at M (1 left). The
            // test also keeps divisor at or below magnitude, so the multiplication can't overflow.
            while (unit + 1 < Units.Length && magnitude / divisor >= step)
            {
                divisor *= step;
                unit++;
            }
        }
        if (!TryWriteGrouped(magnitude / divisor, destination[written..], out int n)) return false;
        written += n;
        if (unit < 0) return true;

        // The fraction of the unit, cut to the decimals and without trailing zeros: never more than there is.
        ulong rest = magnitude % divisor;
        int decimals = Decimals;
        // The product can exceed 64 bits, hence UInt128. For 1234567 in M with one decimal, 234567
        // * 10 / 1000000 gives 2, so "1.2M".
        ulong fraction = decimals > 0 ? (ulong)((UInt128)rest * Pow10(decimals) / divisor) : 0;
        while (decimals > 0 && fraction % 10 == 0)
        {
            fraction /= 10;
            decimals--;
        }
        if (decimals > 0)
        {
            if (destination.Length < written + 1 + decimals) return false;
            destination[written++] = '.';
            // Filled from the back so leading zeros survive: fraction 5 with two decimals becomes
            // "05".
            for (int i = decimals - 1; i >= 0; i--)
            {
                destination[written + i] = (char)('0' + (int)(fraction % 10));
                fraction /= 10;
            }
            written += decimals;
        }
        string name = Units[unit];
        if (!name.AsSpan().TryCopyTo(destination[written..])) return false;
        written += name.Length;
        return true;
    }

    private bool TryWriteGrouped(ulong value, Span<char> destination, out int written)
    {
        written = 0;
        // The largest ulong has 20 digits.
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int count, default, CultureInfo.InvariantCulture);
        // The minus one avoids a leading separator: in threes, 6 digits take one and 7 take two.
        int separators = Group > 0 && Separator.Length > 0 ? (count - 1) / Group : 0;
        int length = count + separators * Separator.Length;
        if (destination.Length < length) return false;
        for (int i = 0; i < count; i++)
        {
            if (i > 0 && separators > 0 && (count - i) % Group == 0)
            {
                Separator.AsSpan().CopyTo(destination[written..]);
                written += Separator.Length;
            }
            destination[written++] = digits[i];
        }
        return true;
    }

    private static ulong Pow10(int digits)
    {
        ulong p = 1;
        for (int i = 0; i < digits; i++) p *= 10;
        return p;
    }
}
