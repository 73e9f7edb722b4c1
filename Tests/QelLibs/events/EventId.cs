namespace QelLibs.Tests;

/// <summary>Ids as a gameplay assembly would bring them.</summary>
public enum EventId
{
    A,
    B,
    C,
    D,
}
