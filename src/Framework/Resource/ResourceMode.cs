namespace KTGF.Framework;

/// <summary>Where the resource manager takes its assets from.</summary>
public enum ResourceMode
{
    Unspecified = 0,

    /// <summary>Assets shipped with the program, listed in the asset manifest.</summary>
    Package = 1,

    /// <summary>Assets that may be updated from a server (not used).</summary>
    Updatable = 2,

    /// <summary>Assets read straight from the working copy; no initialisation needed.</summary>
    Editor = 3,
}
