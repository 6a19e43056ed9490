namespace KTGF.Engine;

/// <summary>
/// A content file that was refused: which file, which object in it and what is wrong. The message
/// reads "&lt;file&gt;: &lt;object path&gt;: &lt;problem&gt;"; problems of the file as a whole use "(file)" as the path.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>Object path used for problems that belong to the whole file.</summary>
    public const string WholeFile = "(file)";

    public ContentException(string file, string objectPath, string problem, Exception? inner = null)
        : base($"{file}: {objectPath}: {problem}", inner)
    {
        File = file;
        ObjectPath = objectPath;
        Problem = problem;
    }

    /// <summary>Asset name (or path) of the refused file.</summary>
    public string File { get; }

    /// <summary>Slash path of the object from the file's top-level names, or <see cref="WholeFile"/>.</summary>
    public string ObjectPath { get; }

    public string Problem { get; }
}
