namespace KTGF.Framework;

/// <summary>The languages the localization knows; the names appear in dictionary asset paths.</summary>
public enum Language
{
    Unspecified = 0,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Italian,
    PortugueseBrazil,
    PortuguesePortugal,
    Russian,
    Arabic,
    Turkish,
    Dutch,
    Polish,
    Swedish,
    Thai,
    Vietnamese,
    Indonesian,
}
