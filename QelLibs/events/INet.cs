/*
 * Declares the contract for connecting, sending protobuf messages, awaiting typed replies and
 * registering message handlers by numeric id. Some members have empty default bodies, so an
 * implementation may leave them out.
 */
using Google.Protobuf;

namespace QelLibs;

/// <summary>The network layer behind <see cref="Core.Net"/>. It comes with the gameplay, and so do all its callers.</summary>
public interface INet
{
    delegate void EmitCall(IMessage msg);

    void Init();

    void Connect();

    void Close();

    void Reconnect(bool isNow);

    /// <summary>
    /// Without an implementation of its own, a class compiles and this call silently does nothing:
    /// the handler is never run and nothing is sent.
    /// </summary>
    void Send<T>(Action<T> handler) where T : IMessage, new() { }

    void Send<T>(T msg) where T : IMessage { }

    Task<TRes> SendSync<TReq, TRes>(Action<TReq> req, int timeoutMs) where TReq : IMessage, new() where TRes : IMessage, new();

    Task<TRes> SendSync<TReq, TRes>(TReq req, int timeoutMs) where TReq : IMessage, new() where TRes : IMessage, new();

    void ReadMsg(byte[] body, ushort id);

    void RegScMsg<T>(int id, EmitCall handler) where T : IMessage, new();

    void RegCsMsg<T>(int csId, int scId) where T : IMessage, new() { }

    void RegMsgPopup<T>() where T : IMessage, new() { }

    void Update();

    long TimeOffset { get; }

    long TimeStamp { get; }

    bool IsReady { get; }

    long Ping { get; }

    bool IsAuthValid { get; set; }
}
