using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qel.Framework.Tests;

public class TransferTests : FrameworkFixture
{
    private static readonly byte[] Body = [.. Enumerable.Range(0, 200_000).Select(index => (byte)(index % 251))];

    private readonly FaultyServer _server;
    private readonly WebRequestComponent _requests;
    private readonly DownloadComponent _downloads;
    private readonly string _uri;

    public TransferTests()
    {
        Game.Folder.Write("Site/file", Body);
        _server = new FaultyServer(Game.Folder.PathOf("Site"));
        _uri = $"{_server.Address}/file";
        _requests = Root.Add(new WebRequestComponent { MaxParallelCount = 1 });
        _downloads = Root.Add(new DownloadComponent { MaxFileBytes = Body.Length });
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_request_waits_its_turn_without_using_up_its_time()
    {
        var (answers, failures) = (Heard<WebRequestSucceeded>(), Heard<WebRequestFailed>());
        _server.Misbehave("file", Fault.Silent, times: 1);
        var first = _requests.AddWebRequest(_uri, userData: "first");
        var second = _requests.AddWebRequest(_uri, userData: "second");
        Game.RunUntil(() => _server.StalledCount == 1);
        Assert.Single(_server.Requests);

        Game.Step(1, 30);
        Game.RunUntil(() => answers.Count + failures.Count == 2);

        Assert.Equal([new WebRequestFailed(first, _uri, "Request timeout", "first")], failures);
        Assert.Equal((second, "second"), (answers[0].SerialId, answers[0].UserData));
        Assert.Equal(Body, answers[0].Bytes);
    }

    [Theory]
    [InlineData(true, "name=a%26b+c")]
    [InlineData(false, "a&b c")]
    public void A_form_is_posted_escaped_and_bytes_as_they_are(bool asForm, string body)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var uri = $"http://{listener.LocalEndpoint}/";
        if (asForm)
            _requests.AddWebRequest(uri, new Dictionary<string, string> { ["name"] = "a&b c" });
        else
            _requests.AddWebRequest(uri, "a&b c"u8.ToArray());

        using var socket = Game.Await(listener.AcceptSocketAsync());
        var (request, buffer) = ("", new byte[4096]);
        while (request.Split("\r\n\r\n") is not [_, { Length: > 0 }])
            request += Encoding.ASCII.GetString(buffer, 0, Game.Await(socket.ReceiveAsync(buffer)));

        Assert.StartsWith("POST / ", request);
        Assert.EndsWith($"\r\n\r\n{body}", request);
    }

    [Theory]
    [InlineData(Fault.None)]
    [InlineData(Fault.Cut)]
    [InlineData(Fault.Endless)]
    [InlineData(Fault.Stalled)]
    [InlineData(Fault.Silent)]
    [InlineData(Fault.NotFound)]
    public void A_download_leaves_the_whole_new_file_or_the_old_one_and_nothing_beside_it(Fault fault)
    {
        var (successes, failures) = (Heard<DownloadSucceeded>(), Heard<DownloadFailed>());
        var path = Game.Folder.Write("Downloads/file", [7]);
        _server.Misbehave("file", fault);

        var serialId = _downloads.AddDownload(path, _uri, "own");
        Game.RunUntil(() => successes.Count + failures.Count + _server.StalledCount > 0);
        Game.RunUntil(() => successes.Count + failures.Count > 0, frameSeconds: 1);

        Assert.Equal(fault == Fault.None ? [new DownloadSucceeded(serialId, path, _uri, "own")] : [], successes);
        Assert.Equal(fault == Fault.None ? Body : [7], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Game.Folder.PathOf("Downloads")));
    }

    [Fact]
    public void The_shutdown_hangs_up_on_running_transfers()
    {
        _server.Misbehave("file", Fault.Silent);
        _requests.AddWebRequest(_uri);
        _requests.AddWebRequest(_uri);
        _downloads.AddDownload(Game.Folder.PathOf("file"), _uri);
        Game.RunUntil(() => _server.StalledCount == 2);

        Base.Shutdown();
        Game.RunUntil(() => _server.StalledCount == 0);

        Assert.Equal(2, _server.Requests.Length);
        Assert.Empty(Game.Errors);
    }
}
