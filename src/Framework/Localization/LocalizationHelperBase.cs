namespace KTGF.Framework;

/// <summary>Turns a dictionary text into raw strings of the localization; the content format is the helper's.</summary>
public abstract class LocalizationHelperBase
{
    /// <summary>Adds the dictionary's strings (of the localization's current language) to it; false on failure.</summary>
    public abstract bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData);
}
