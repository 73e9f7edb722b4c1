using System.Net;

namespace Qel.Engine;

/// <summary>The process's one pool of HTTP connections.</summary>
public static class Http
{
    /// <summary>Has no time-out of its own: each caller bounds its request on the engine's clock.</summary>
    public static HttpClient Client { get; } = new(CreateHandler()) { Timeout = Timeout.InfiniteTimeSpan };

    private static SocketsHttpHandler CreateHandler() => new()
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
        MaxResponseDrainSize = 0,
        Proxy = new ExceptLoopback(HttpClient.DefaultProxy),
    };

    /// <summary>The machine's proxy, if it has one, cannot reach a backend that runs on this machine's loopback.</summary>
    private sealed class ExceptLoopback(IWebProxy proxy) : IWebProxy
    {
        public ICredentials? Credentials
        {
            get => proxy.Credentials;
            set => proxy.Credentials = value;
        }

        public Uri? GetProxy(Uri destination) => proxy.GetProxy(destination);

        public bool IsBypassed(Uri host) => host.IsLoopback || proxy.IsBypassed(host);
    }
}
