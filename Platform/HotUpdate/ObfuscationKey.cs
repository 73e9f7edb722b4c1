namespace Qel.HotUpdate;

/// <summary>The key with which obfuscated gameplay assemblies decrypt their constants. The client only keeps it.</summary>
public static class ObfuscationKey
{
    /// <summary>Empty in an application that ships none.</summary>
    public static ReadOnlyMemory<byte> Bytes { get; private set; }

    public static void Install(ReadOnlyMemory<byte> key) => Bytes = key;
}
