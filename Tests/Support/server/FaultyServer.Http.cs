/*
 * Answers one accepted socket from start to end. AnswerAsync reads the request, gets a Decision
 * for it, finds a body in the folder or at the backend, and chooses between the whole body, a 206
 * and a 416. SendAsync then writes the answer and applies the faults that strike within the body.
 * StallAsync holds an answer back until the decision's release task completes or the client hangs
 * up.
 */
using System.Net.Sockets;
using System.Text;

namespace Qel.Testing;

// HTTP by hand, one request a connection: a proper server would refuse to break the protocol.
public sealed partial class FaultyServer
{
    private const string RangePrefix = "Range: bytes=";

    private static readonly HttpClient ServicesClient = new(new SocketsHttpHandler { UseProxy = false });

    private async Task AnswerAsync(Socket socket)
    {
        await using var connection = new NetworkStream(socket, ownsSocket: true);
        // Closing the socket at the stop makes pending reads and writes throw, which is what ends
        // a stalled or endless answer.
        await using var closeAtStop = _stop.Token.Register(socket.Dispose);
        try
        {
            var (target, fromByte) = await ReadRequestAsync(connection);
            var decision = Decide(target, fromByte);
            if (decision.Fault == Fault.Dropped)
                return;
            // Stalls before the status line is written; once released, the request gets its normal
            // answer.
            if (decision.Fault == Fault.Silent)
                await StallAsync(connection, decision);

            var (status, body) = decision.Fault switch
            {
                Fault.NotFound => (404, "Not here."u8.ToArray()),
                Fault.ServerError => (500, "Out of order."u8.ToArray()),
                _ => await FindAsync(target),
            };

            // A range that starts at 0 looks the same as no range here, so it too gets the whole
            // body with status 200.
            if (status != 200 || fromByte == 0 || decision.Fault == Fault.IgnoresRange)
            {
                await SendAsync(connection, status, "", body, decision);
            }
            else if (fromByte >= body.Length || decision.Fault == Fault.RefusesRange)
            {
                await SendAsync(connection, 416, $"Content-Range: bytes */{body.Length}\r\n", default, decision);
            }
            else
            {
                // Asked for byte 600 of 1000, WrongRange starts at 300, and the header truthfully
                // says 300-999/1000. The cast fits because fromByte is below the body's length
                // here.
                var start = (int)(decision.Fault == Fault.WrongRange ? fromByte / 2 : fromByte);
                var range = $"Content-Range: bytes {start}-{body.Length - 1}/{body.Length}\r\n";
                await SendAsync(connection, 206, range, body.AsMemory(start), decision);
            }
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException or HttpRequestException)
        {
            // The client hung up, or the server or its backend was stopped.
        }
    }

    private static async Task<(string Target, long FromByte)> ReadRequestAsync(Stream connection)
    {
        // The reader must leave the stream open, since the answer is written to it afterwards.
        using var reader = new StreamReader(connection, Encoding.ASCII, leaveOpen: true);
        var target = (await reader.ReadLineAsync() ?? throw new EndOfStreamException()).Split(' ')[1];
        var fromByte = 0L;
        // The blank line after the headers ends the loop, as does a closed connection. Only a
        // range's start is used: "bytes=500-" gives 500.
        while (await reader.ReadLineAsync() is { Length: > 0 } header)
        {
            if (header.StartsWith(RangePrefix, StringComparison.OrdinalIgnoreCase))
                fromByte = long.Parse(header[RangePrefix.Length..].Split('-')[0]);
        }

        return (target, fromByte);
    }

    private async Task<(int Status, byte[] Body)> FindAsync(string target)
    {
        // Join, unlike Combine, keeps the root when the target begins with a slash.
        var path = Path.Join(_root, target.Split('?')[0]);
        if (!target.Contains("..") && File.Exists(path))
            return (200, await File.ReadAllBytesAsync(path));
        if (ServicesAddress is not { } services)
            return (404, []);

        using var response = await ServicesClient.GetAsync(services + target);
        var reply = await response.Content.ReadAsStringAsync();
        // The client's follow-up requests come here too, because the backend's address is
        // replaced. The length may change, so SendAsync announces that of the new text.
        return ((int)response.StatusCode, Encoding.UTF8.GetBytes(reply.Replace(services, Address)));
    }

    private async Task SendAsync(Stream connection, int status, string headers, Memory<byte> body, Decision decision)
    {
        var fault = decision.Fault;
        // With no length announced, closing the connection marks the end of the body, so a cut
        // body passes for a complete one.
        if (fault is not (Fault.Endless or Fault.CutUnannounced))
            headers += $"Content-Length: {body.Length}\r\n";

        // Where lies between 0.1 and 0.9, so 1000 bytes are split somewhere from 100 to 900, and
        // the index is valid for any body that is not empty.
        var place = (int)(body.Length * decision.Where);
        // Changes the array itself, so each request needs its own copy of the body.
        if (fault == Fault.Altered && !body.IsEmpty)
            body.Span[place] ^= 1;

        await connection.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} -\r\nConnection: close\r\n{headers}\r\n"));
        await connection.WriteAsync(body[..place]);
        if (fault is Fault.Cut or Fault.CutUnannounced)
            return;
        if (fault == Fault.Stalled)
            await StallAsync(connection, decision);

        await connection.WriteAsync(body[place..]);
        if (fault == Fault.Endless)
            await SendForEverAsync(connection);
    }

    private static async Task SendForEverAsync(Stream connection)
    {
        var filler = new byte[64 << 10];
        while (true)
            await connection.WriteAsync(filler);
    }

    private async Task StallAsync(Stream connection, Decision decision)
    {
        Interlocked.Increment(ref _stalledCount);
        // The client has nothing more to send, so this read ends only when the connection does.
        var hangUp = connection.ReadAsync(new byte[1]).AsTask();
        var first = await Task.WhenAny(decision.Release, hangUp);
        Interlocked.Decrement(ref _stalledCount);
        // This is an IOException, so AnswerAsync ends the request quietly.
        if (first == hangUp)
            throw new EndOfStreamException();
    }
}
