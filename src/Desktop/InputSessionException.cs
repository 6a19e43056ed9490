namespace KTGF.Desktop;

/// <summary>A replay file or a recording path refused before play; the message is the one line the user sees.</summary>
public sealed class InputSessionException(string message, Exception? inner) : Exception(message, inner);
