namespace Qel.Engine;

/// <summary>A language that a device can be set to. Settings store the names, and gameplay relies on the numbers.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    Chinese = 6,
    English = 10,
    French = 11,
    German = 12,
    Japanese = 22,
    Korean = 23,
    Portuguese = 24,
    Russian = 25,
    Spanish = 26,
    Thai = 27,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
}
