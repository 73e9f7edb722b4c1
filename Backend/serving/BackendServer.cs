using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Qel.Engine;

namespace Backend;

/// <summary>
/// The three web services and the published files, on loopback. It is Kestrel without a host: that starts sooner, logs nothing,
/// and leaves the signals of the process to the client that it may be running in.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private const int MinConnections = 4;
    private const int MaxConnections = 1000;

    /// <summary>A connection's socket, and the file that a request opens to answer it.</summary>
    private const int FilesPerConnection = 2;

    /// <summary>For what the process opens once it is ready: code that the first requests load, and a file to judge.</summary>
    private const int SpareFiles = 16;

    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(1);

    /// <summary>Long enough for a downloader between two requests.</summary>
    private static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(10);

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
    /// The text of a client's settings file for this server. It holds the client secret: never log it. The public key is the one
    /// that the server judges by (see <see cref="ServingKey"/>), so that a client which starts the server before it publishes
    /// gets the key that signed. Only a publish makes a key pair: while there is none, the settings give no public key.
    /// </summary>
    /// <exception cref="InvalidDataException">The key file is not a key.</exception>
    public string SettingsJson => _deployment.SettingsJson();

    /// <summary>
    /// Starts on a worker thread, so the caller can open its window meanwhile. The port is had before anything is decided or
    /// written, so that a start refused for it leaves everything as it was, and so does one that fails later.
    /// </summary>
    /// <param name="root">
    /// The folder that is published to. A new version is served as soon as it is there. The client secret that signs the requests
    /// is the deployment's: it is kept beside the root, and the root records which one it is (see <see cref="ClientSecret"/>).
    /// </param>
    /// <param name="port">0 takes a free one.</param>
    /// <param name="settingsFile">
    /// Written with <see cref="SettingsJson"/>, readable by its owner only, while the secret is decided: when it cannot be, no
    /// secret is kept either.
    /// </param>
    /// <param name="renewsLostSecret">
    /// For a root whose only client is the caller, which reads the secret from <see cref="SettingsJson"/>: a secret that has gone
    /// is made anew instead of refused.
    /// </param>
    /// <param name="publicKeyPem">
    /// The key that the root was checked against, which is handed out and judged by; null takes the one that the key file holds
    /// when it is first asked for (see <see cref="ServingKey"/>).
    /// </param>
    /// <exception cref="IOException">The port cannot be had, or is in use, or a file cannot be written.</exception>
    /// <exception cref="InvalidDataException">The root names a client secret that is not beside it, or a file is damaged.</exception>
    public static Task<BackendServer> StartAsync(
        string root,
        string keyFile,
        int port = 0,
        string? settingsFile = null,
        bool renewsLostSecret = false,
        string? publicKeyPem = null) => Task.Run(async () =>
    {
        var openFileLimit = OpenFiles.Limit();
        var secrets = new ContentKey(keyFile);
        var servingKey = new ServingKey(secrets, publicKeyPem);
        var listener = new BoundedListener();
        ListenOptions listening = null!;
        var options = new KestrelServerOptions { AddServerHeader = false };
        options.Listen(IPAddress.Loopback, port, endpoint =>
        {
            (listening = endpoint).Protocols = HttpProtocols.Http1;
            endpoint.Use(listener.Counting);
        });
        options.Limits.KeepAliveTimeout = IdleTimeout;
        options.Limits.RequestHeadersTimeout = IdleTimeout;

        var kestrel = new KestrelServer(Options.Create(options), listener, NullLoggerFactory.Instance);
        var router = new Router();
        try
        {
            await kestrel.StartAsync(router, CancellationToken.None);
        }
        catch (IOException exception) when (exception.InnerException is AddressInUseException)
        {
            throw new IOException($"Port {port} is in use: choose another with --port, or 0 for a free one.", exception);
        }
        catch (SocketException exception)
        {
            throw new IOException($"Port {port} cannot be used: {exception.Message}", exception);
        }

        try
        {
            listener.Bound = ConnectionsWithin(openFileLimit);
            using var clientSecret = ClientSecret.Take(root, keyFile, renewsLostSecret);
            var deployment = new Deployment(() => listening.IPEndPoint!.Port, clientSecret.Value, () => servingKey.PublicKeyPem);
            clientSecret.Keep(() =>
            {
                if (settingsFile is not null)
                    WriteSettings(settingsFile, deployment);
            });

            // The settings themselves hold the secret, and so does a file that an earlier serve kept it in.
            string[] secretFiles =
            [
                secrets.PrivateKeyFile, ClientSecret.FileOf(root), .. ClientSecret.EarlierFilesOf(keyFile),
                .. settingsFile is null ? [] : (string[])[settingsFile],
            ];
            var files = new PublishedFiles(root, () => secretFiles, clientSecret.Value);
            router.Serve(new(deployment, new SignedVersions(root, servingKey, () => secretFiles, clientSecret.Value)), files);
            return new BackendServer(kestrel, deployment);
        }
        catch
        {
            router.Refuse();
            await StopAsync(kestrel).ConfigureAwait(false);
            throw;
        }
    });

    public ValueTask DisposeAsync() => new(StopAsync(_kestrel));

    private static async Task StopAsync(KestrelServer kestrel)
    {
        using var timeout = new CancellationTokenSource(StopTimeout);
        await Task.Run(() => kestrel.StopAsync(timeout.Token)).ConfigureAwait(false);
    }

    private static void WriteSettings(string path, Deployment deployment)
    {
        try
        {
            LeftDrafts.Remove(path);
            ContentKey.Write(path, deployment.SettingsJson());
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            throw ServingPaths.CannotWrite("settings", path, exception);
        }
    }

    /// <summary>
    /// A process that has used up its open files can neither take a connection nor open a file to serve, so connections are
    /// taken within what the limit leaves free once the server listens, and one that idles is let go soon; those over the bound
    /// are closed as they come, and the server answers again once they have gone.
    /// </summary>
    /// <exception cref="IOException">The limit leaves too few to serve.</exception>
    private static int ConnectionsWithin(long limit)
    {
        if (OpenFiles.Held() is not { } held)
            return (int)Math.Clamp(limit / 4, MinConnections, MaxConnections);

        var connections = (limit - held - SpareFiles) / FilesPerConnection;
        if (connections < MinConnections)
            throw OpenFiles.TooFew(limit, held, SpareFiles + (MinConnections * FilesPerConnection));

        return (int)Math.Min(connections, MaxConnections);
    }

    /// <summary>Listens before the deployment is decided; a request that comes meanwhile waits for it.</summary>
    private sealed class Router : IHttpApplication<HttpContext>
    {
        private readonly TaskCompletionSource<(WebServices Services, PublishedFiles Files)> _ready =
            new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Serve(WebServices services, PublishedFiles files) => _ready.SetResult((services, files));

        public void Refuse() => _ready.TrySetCanceled();

        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public async Task ProcessRequestAsync(HttpContext context)
        {
            var (services, files) = await _ready.Task.ConfigureAwait(false);
            if (context.Request.Method is not ("GET" or "HEAD"))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD";
                return;
            }

            await (context.Request.Path.Value switch
            {
                Deployment.LocationPath => services.LocateAsync(context),
                "/api/channel/get" => services.DescribeChannelAsync(context),
                "/api/version/get" => services.DescribeVersionAsync(context),
                _ => files.SendAsync(context),
            }).ConfigureAwait(false);
        }

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }
}
