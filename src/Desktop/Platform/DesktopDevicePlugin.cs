using System.Globalization;
using System.Text;
using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>
/// The device plug-in on the desktop: a vibration becomes a debug log line, a toast a message shown
/// in the window. Unknown methods or argument shapes are logged as warnings, as the Java side
/// would refuse them.
/// </summary>
public sealed class DesktopDevicePlugin : IJavaClass
{
    public const string JavaClassName = "com.harbek.ktplugins_v1_0.Utils";

    private readonly DesktopToasts _toasts;
    // The log text of the last pattern, so repeated vibrations (a coin shower) format nothing.
    private long[]? _lastPattern;
    private int _lastRepeat;
    private long _lastPatternSum;
    private string _lastVibrationText = "";
    private string? _loggedVibrationText;
    // The last toast and its log line.
    private string? _lastToast, _lastToastLine;

    public DesktopDevicePlugin(DesktopToasts toasts) => _toasts = toasts;

    public string ClassName => JavaClassName;

    public void CallStatic(string methodName, long[] longs, int value)
    {
        if (methodName != "Vibrator")
        {
            Log.Warning($"{JavaClassName} has no method {methodName}(long[], int).");
            return;
        }
        // One line per kind of vibration, not one per coin: a line a vibration was garbage every frame of a sale.
        string text = VibrationText(longs, value);
        if (ReferenceEquals(text, _loggedVibrationText)) return;
        _loggedVibrationText = text;
        Log.Debug(text);
    }

    public void CallStatic(string methodName, string text, int value)
    {
        if (methodName != "ShowToast")
        {
            Log.Warning($"{JavaClassName} has no method {methodName}(String, int).");
            return;
        }
        // A message's line is made once: the same refusal tapped again logs without garbage.
        if (!ReferenceEquals(text, _lastToast))
        {
            _lastToast = text;
            _lastToastLine = $"Toast: {text}";
        }
        Log.Info(_lastToastLine!);
        _toasts.Show(text, value);
    }

    private string VibrationText(long[]? pattern, int repeat)
    {
        long sum = 0;
        if (pattern is not null) for (int i = 0; i < pattern.Length; i++) sum = sum * 31 + pattern[i];
        if (ReferenceEquals(pattern, _lastPattern) && repeat == _lastRepeat && sum == _lastPatternSum) return _lastVibrationText;
        var b = new StringBuilder("Vibrate [");
        if (pattern is not null)
            for (int i = 0; i < pattern.Length; i++)
            {
                if (i > 0) b.Append(", ");
                b.Append(pattern[i].ToString(CultureInfo.InvariantCulture));
            }
        b.Append("] ms, repeat ").Append(repeat.ToString(CultureInfo.InvariantCulture));
        _lastPattern = pattern;
        _lastRepeat = repeat;
        _lastPatternSum = sum;
        _lastVibrationText = b.ToString();
        return _lastVibrationText;
    }
}
