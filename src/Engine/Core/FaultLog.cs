using System.Text;

namespace KTGF.Engine;

/// <summary>
/// Where a handler's exception lands, so one faulty behaviour, routine or callback never ends the
/// frame for the others. Each fault is logged as an error once per place (the kind of handler, the
/// type it ran on, the exception's type and the line that threw), naming the object path and
/// carrying the stack; repeats of the same place are only counted.
/// </summary>
public sealed class FaultLog
{
    private readonly HashSet<string> _places = new(StringComparer.Ordinal);

    /// <summary>Every fault reported, repeats included.</summary>
    public int Count { get; private set; }

    /// <summary>The distinct places that have faulted (one log line each).</summary>
    public int PlaceCount => _places.Count;

    /// <summary>
    /// Records that <paramref name="handler"/> (such as "OnFrame" or "Event handler") run for
    /// <paramref name="source"/> (a behaviour, a scene object, a delegate or any object) threw.
    /// </summary>
    public void Report(string handler, object? source, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Count++;
        string key = $"{handler}|{SourceType(source)}|{exception.GetType().FullName}|{ThrowSite(exception)}";
        if (!_places.Add(key)) return;
        Log.Error($"{handler} of {Describe(source)} failed and was skipped: {exception}");
    }

    /// <summary>
    /// Reports to the fault log of <paramref name="source"/>'s world (a behaviour's or an object's),
    /// else of the current world; with no world at all the fault is logged each time.
    /// </summary>
    public static void ReportFor(object? source, string handler, Exception exception)
    {
        World? world = source switch
        {
            Behaviour b when b.HasSceneObject => b.World,
            SceneObject o => o.World,
            Delegate { Target: Behaviour tb } when tb.HasSceneObject => tb.World,
            _ => World.Current,
        };
        if (world is not null) world.Faults.Report(handler, source, exception);
        else Log.Error($"{handler} of {Describe(source)} failed: {exception}");
    }

    /// <summary>What the log line names: the object path and the type for behaviours, the method for delegates.</summary>
    public static string Describe(object? source) => source switch
    {
        null => "(unknown)",
        Behaviour b when !b.HasSceneObject => $"'{b.GetType().FullName}'",
        Behaviour b => $"'{PathOf(b.SceneObject)}' ({b.GetType().FullName})",
        SceneObject o => $"'{PathOf(o)}'",
        Delegate d when d.Target is Behaviour tb => $"{Describe(tb)}.{d.Method.Name}",
        Delegate d => $"'{d.Method.DeclaringType?.FullName}.{d.Method.Name}'",
        _ => $"'{source.GetType().FullName}'",
    };

    /// <summary>The object's names from its root down, joined by '/'.</summary>
    public static string PathOf(SceneObject obj)
    {
        var parts = new List<string>();
        for (Transform? t = obj.Transform; t is not null; t = t.Parent) parts.Add(t.SceneObject.Name);
        var sb = new StringBuilder();
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            sb.Append(parts[i]);
            if (i > 0) sb.Append('/');
        }
        return sb.ToString();
    }

    private static string SourceType(object? source) => source switch
    {
        null => "",
        Delegate d => $"{d.Method.DeclaringType?.FullName}.{d.Method.Name}",
        _ => source.GetType().FullName ?? "",
    };

    // The first line of the stack names the method and, with symbols, the line that threw.
    private static string ThrowSite(Exception e)
    {
        string? stack = e.StackTrace;
        if (string.IsNullOrEmpty(stack)) return e.Message;
        int end = stack.IndexOf('\n');
        return end < 0 ? stack : stack[..end];
    }
}
