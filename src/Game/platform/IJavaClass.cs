namespace KTGF;

/// <summary>
/// A handle on one Java class, with static method calls in the two argument shapes the game's
/// plug-in takes. Typed overloads rather than an object array keep the calls free of boxing.
/// </summary>
public interface IJavaClass
{
    /// <summary>The full Java name of the class.</summary>
    string ClassName { get; }

    /// <summary>Calls a static method taking (long[], int).</summary>
    void CallStatic(string methodName, long[] longs, int value);

    /// <summary>Calls a static method taking (String, int).</summary>
    void CallStatic(string methodName, string text, int value);
}
