using Qel.Engine;

namespace Qel.Framework;

/// <summary>Requests by serial id. Each ends in <see cref="WebRequestSucceeded"/> or <see cref="WebRequestFailed"/>.</summary>
public sealed class WebRequestComponent : TransferComponent
{
    /// <summary>A GET, or with a form a POST of its fields, URL-encoded.</summary>
    public int AddWebRequest(string uri, IReadOnlyDictionary<string, string>? form = null, object? userData = null) =>
        Add(uri, form is null ? null : new FormUrlEncodedContent(form), userData);

    /// <summary>A POST of the bytes.</summary>
    public int AddWebRequest(string uri, byte[] postData, object? userData = null) =>
        Add(uri, new ByteArrayContent(postData), userData);

    private int Add(string uri, HttpContent? body, object? userData) => Add(async serialId =>
    {
        using var request = body is null ? WebRequest.Get(uri, TimeoutSeconds) : WebRequest.Post(uri, body, TimeoutSeconds);
        using (Shutdown.Register(request.Abort))
            await request.Completion;

        return request.Error is { } error
            ? new WebRequestFailed(serialId, uri, error, userData)
            : new WebRequestSucceeded(serialId, uri, request.Bytes, userData);
    });
}

/// <summary>A web request was answered with success.</summary>
public sealed record WebRequestSucceeded(int SerialId, string Uri, byte[] Bytes, object? UserData) : IEvent;

/// <summary>A web request was refused, cut off or not answered in time.</summary>
public sealed record WebRequestFailed(int SerialId, string Uri, string ErrorMessage, object? UserData) : IEvent;
