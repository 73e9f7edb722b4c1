using System.Runtime.CompilerServices;

namespace QelLibs;

/// <summary>Converts between the members of an attribute enumeration, of any width, and their ids without boxing.</summary>
internal static class AttributeId
{
    public static int Of<T>(T type) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        sizeof(byte) => Unsafe.BitCast<T, byte>(type),
        sizeof(short) => Unsafe.BitCast<T, short>(type),
        sizeof(int) => Unsafe.BitCast<T, int>(type),
        _ => (int)Unsafe.BitCast<T, long>(type),
    };

    public static T As<T>(int flag) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        sizeof(byte) => Unsafe.BitCast<byte, T>((byte)flag),
        sizeof(short) => Unsafe.BitCast<short, T>((short)flag),
        sizeof(int) => Unsafe.BitCast<int, T>(flag),
        _ => Unsafe.BitCast<long, T>(flag),
    };
}
