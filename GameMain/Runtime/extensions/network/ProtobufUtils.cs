using Google.Protobuf;

namespace GameMain;

/// <summary>Turns protobuf messages into bytes and back. Anything that is no message is a cast error.</summary>
public static class ProtobufUtils
{
    public static byte[] Serialize(object? message) => ((IMessage?)message).ToByteArray();

    public static IMessage Deserialize(Type type, byte[] dataBytes) =>
        ((IMessage)Activator.CreateInstance(type)!).Descriptor.Parser.ParseFrom(dataBytes);
}
