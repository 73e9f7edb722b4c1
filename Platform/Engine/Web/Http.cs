namespace Qel.Engine;

/// <summary>The process's one pool of HTTP connections.</summary>
public static class Http
{
    /// <summary>Has no time-out of its own: each caller bounds its request on the engine's clock.</summary>
    public static HttpClient Client { get; } = new(CreateHandler()) { Timeout = Timeout.InfiniteTimeSpan };

    private static SocketsHttpHandler CreateHandler() =>
        new() { PooledConnectionLifetime = TimeSpan.FromMinutes(5), UseCookies = false, MaxResponseDrainSize = 0 };
}
