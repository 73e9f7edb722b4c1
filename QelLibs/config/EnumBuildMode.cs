namespace QelLibs;

/// <summary>Whether a build is made for players or for debugging.</summary>
public enum EnumBuildMode
{
    Release = 0,
    Debug = 1,
}
