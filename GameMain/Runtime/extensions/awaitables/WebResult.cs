using Qel.Framework;

namespace GameMain;

/// <summary>The outcome of an awaited web request. It is pooled: take what you need before you await anything else.</summary>
public sealed class WebResult : IPooledRecord
{
    /// <summary>The response body; null after a failure.</summary>
    public byte[]? Bytes { get; private set; }

    public bool IsError { get; private set; }

    public string ErrorMessage { get; private set; } = "";

    public object? UserData { get; private set; }

    public static WebResult Create(byte[]? bytes, bool isError, string errorMessage, object? userData)
    {
        var result = ReferencePool.Take<WebResult>();
        (result.Bytes, result.IsError, result.ErrorMessage, result.UserData) = (bytes, isError, errorMessage, userData);
        return result;
    }

    public void Clear() => (Bytes, IsError, ErrorMessage, UserData) = (null, false, "", null);
}
