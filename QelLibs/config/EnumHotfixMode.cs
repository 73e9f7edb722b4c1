namespace QelLibs;

/// <summary>Which line of hot updates a build follows.</summary>
public enum EnumHotfixMode
{
    Official = 0,
    Preview = 1,
    Audit = 2,
}
