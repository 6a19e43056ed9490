namespace KTGF.Engine;

/// <summary>
/// A settings class whose values can leave the game unplayable (a count of 0, a speed of 0): after its file is
/// read, <see cref="CheckContent"/> names the first such field, and the file is refused with that problem.
/// </summary>
public interface IContentCheck
{
    /// <summary>Null when every value is usable; else the problem, naming the field ("Speed is 0; …").</summary>
    string? CheckContent();
}
