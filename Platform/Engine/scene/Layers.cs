namespace Qel.Engine;

/// <summary>The layers that objects can be put on.</summary>
public static class Layers
{
    private static readonly string[] Names = ["Default", "UI"];

    /// <summary>The layer's number, or -1 when there is none of that name.</summary>
    public static int Find(string name) => Array.IndexOf(Names, name);
}
