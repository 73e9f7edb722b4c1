using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;

namespace Backend;

/// <summary>
/// Takes connections on a socket for Kestrel, as its own transport does, but never more at once than <see cref="Bound"/>: one
/// over it is closed as it comes. The transport's own listener tries again at once when an accept fails, so a process whose
/// open files are used up spins there until it aborts; this one waits a moment and goes on.
/// </summary>
internal sealed class BoundedListener : IConnectionListenerFactory, IConnectionListener
{
    private const int Backlog = 512;

    /// <summary>Long enough for a connection or a file to have been let go meanwhile.</summary>
    private static readonly TimeSpan AfterFailedAccept = TimeSpan.FromMilliseconds(50);

    private readonly SocketConnectionContextFactory _connections = new(new(), NullLogger.Instance);
    private Socket? _socket;
    private int _open;

    /// <summary>How many connections may be open at once; it may change while connections come.</summary>
    public int Bound { get; set; } = 16;

    public EndPoint EndPoint => _socket?.LocalEndPoint ?? throw new InvalidOperationException("Not bound.");

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var socket = new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(endpoint);
            socket.Listen(Backlog);
        }
        catch (SocketException exception) when (exception.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            socket.Dispose();
            throw new AddressInUseException(exception.Message, exception);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        _socket = socket;
        return new(this);
    }

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            Socket accepted;
            try
            {
                accepted = await _socket!.AcceptAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is ObjectDisposedException or OperationCanceledException
                or SocketException { SocketErrorCode: SocketError.OperationAborted })
            {
                return null;
            }
            catch (SocketException exception) when (exception.SocketErrorCode == SocketError.TooManyOpenSockets)
            {
                // The connection waits in the backlog meanwhile.
                await Task.Delay(AfterFailedAccept, CancellationToken.None).ConfigureAwait(false);
                continue;
            }
            catch (SocketException)
            {
                // Reset while it waited in the backlog.
                continue;
            }

            if (Interlocked.Increment(ref _open) > Bound)
            {
                Interlocked.Decrement(ref _open);
                accepted.Dispose();
                continue;
            }

            accepted.NoDelay = true;
            return _connections.Create(accepted);
        }
    }

    /// <summary>
    /// Counts a connection gone as soon as it has been served, as it is closed: a client that finds it closed and comes again
    /// finds room.
    /// </summary>
    public ConnectionDelegate Counting(ConnectionDelegate next) => async connection =>
    {
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    };

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        _socket?.Dispose();
        return ValueTask.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        _socket?.Dispose();
        _connections.Dispose();
        return ValueTask.CompletedTask;
    }
}
