using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Backend;

/// <summary>
/// The three web services and the published files, on loopback. It is Kestrel without a host: that starts sooner, logs nothing,
/// and leaves the signals of the process to the client that it may be running in.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(1);

    private readonly KestrelServer _kestrel;
    private readonly Deployment _deployment;

    private BackendServer(KestrelServer kestrel, Deployment deployment)
    {
        _kestrel = kestrel;
        _deployment = deployment;
    }

    /// <summary>Such as <c>http://127.0.0.1:5000</c>.</summary>
    public string Address => _deployment.Address;

    /// <summary>
    /// The text of a client's settings file for this server. It holds the salt: never log it. The public key is the one that the
    /// key file holds at the time, so that a client which starts the server before it publishes gets the key that signed.
    /// </summary>
    /// <exception cref="InvalidDataException">The key file is not a key.</exception>
    public string SettingsJson => _deployment.SettingsJson();

    /// <summary>Starts on a worker thread, so the caller can open its window meanwhile.</summary>
    /// <param name="root">
    /// The folder that is published to. A new version is served as soon as it is there. The secret that signs the requests is
    /// the deployment's, and is kept beside it.
    /// </param>
    /// <param name="port">0 takes a free one.</param>
    /// <exception cref="IOException">The port cannot be had, or is in use.</exception>
    public static Task<BackendServer> StartAsync(string root, string keyFile, int port = 0) => Task.Run(async () =>
    {
        var secrets = new ContentKey(keyFile);
        var saltFile = ClientSecret.FileOf(root);
        var hadSalt = File.Exists(saltFile);
        var salt = ClientSecret.Load(root, keyFile);

        ListenOptions listening = null!;
        var options = new KestrelServerOptions { AddServerHeader = false };
        options.Listen(IPAddress.Loopback, port, endpoint => (listening = endpoint).Protocols = HttpProtocols.Http1);

        var deployment = new Deployment(() => listening.IPEndPoint!.Port, salt, secrets.LoadPublicKeyPem);
        var sockets = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance);
        var kestrel = new KestrelServer(Options.Create(options), sockets, NullLoggerFactory.Instance);
        try
        {
            await kestrel.StartAsync(new Router(new(deployment, root), new(root)), CancellationToken.None);
            return new BackendServer(kestrel, deployment);
        }
        catch (IOException exception) when (exception.InnerException is AddressInUseException)
        {
            ForgetMadeSalt();
            throw new IOException($"Port {port} is in use: choose another with --port, or 0 for a free one.", exception);
        }
        catch (SocketException exception)
        {
            ForgetMadeSalt();
            throw new IOException($"Port {port} cannot be used: {exception.Message}", exception);
        }

        // A server that never served has given its salt to no client, and a refused start leaves nothing made.
        void ForgetMadeSalt()
        {
            if (!hadSalt)
                File.Delete(saltFile);
        }
    });

    /// <summary>Writes <see cref="SettingsJson"/>, readable by its owner only.</summary>
    public void WriteSettings(string path) => ContentKey.Write(path, SettingsJson);

    public async ValueTask DisposeAsync()
    {
        using var timeout = new CancellationTokenSource(StopTimeout);
        await Task.Run(() => _kestrel.StopAsync(timeout.Token)).ConfigureAwait(false);
    }

    private sealed class Router(WebServices services, PublishedFiles files) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context)
        {
            if (context.Request.Method is not ("GET" or "HEAD"))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD";
                return Task.CompletedTask;
            }

            return context.Request.Path.Value switch
            {
                Deployment.LocationPath => services.LocateAsync(context),
                "/api/channel/get" => services.DescribeChannelAsync(context),
                "/api/version/get" => services.DescribeVersionAsync(context),
                _ => files.SendAsync(context),
            };
        }

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }
}
