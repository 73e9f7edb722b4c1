/*
 * Runs WebRequest against a local FaultyServer that serves the game's folder and can spoil its
 * answers in chosen ways. Get sets the fault and then sends the request; the test steps the game
 * until the request completes or the server reports it as stalled. Whatever goes wrong, the
 * request must end with an error and not with an exception.
 */
using Qel.Testing;

namespace Qel.Engine.Tests;

public class WebRequestTests : EngineFixture
{
    private readonly FaultyServer _server;

    public WebRequestTests()
    {
        // The file starts with a byte order mark, which must not appear in the request's Text.
        Game.Folder.Write("greeting", "\uFEFF你好, whoever asks");
        _server = new FaultyServer(Game.Folder.Path);
    }

    public override void Dispose()
    {
        // The server goes before the fixture whose folder it serves.
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void An_answer_arrives_whole_and_a_late_abort_does_not_spoil_it()
    {
        var request = Get(Fault.None);
        Game.Await(request.Completion);
        request.Abort();
        Assert.Equal((true, 200, "你好, whoever asks"), (request.Succeeded, request.StatusCode, request.Text));
    }

    /// <summary>
    /// The status is what had arrived before the failure: 0 when the connection dropped without an
    /// answer, 200 when only the body went wrong. A partial body is not kept.
    /// </summary>
    [Theory]
    [InlineData(Fault.NotFound, 404)]
    [InlineData(Fault.ServerError, 500)]
    [InlineData(Fault.Dropped, 0)]
    [InlineData(Fault.Cut, 200)]
    [InlineData(Fault.Endless, 200)]
    public void A_bad_answer_is_an_error_without_a_body_and_without_the_query(Fault fault, int status)
    {
        var request = Get(fault);
        Game.Await(request.Completion);
        Assert.Equal((false, status, 0), (request.Succeeded, request.StatusCode, request.Bytes.Length));
        Assert.DoesNotContain("secret", request.Error!);
    }

    [Theory]
    [InlineData(Fault.Silent)]
    [InlineData(Fault.Stalled)]
    public void The_time_out_runs_on_the_engines_clock_and_covers_the_body(Fault fault)
    {
        var request = Get(fault);
        // The clock is moved only after the server holds the request, so the time-out strikes a
        // request that is under way.
        Game.RunUntil(() => _server.StalledCount == 1);
        Game.Advance(9.9);
        Assert.False(request.IsDone);

        // 9.9 + 0.1 reaches the 10 seconds given in Get.
        Game.Advance(0.1);
        Game.Await(request.Completion);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void An_abort_fails_the_request_at_once_and_hangs_up()
    {
        var request = Get(Fault.Stalled);
        Game.RunUntil(() => _server.StalledCount == 1);
        request.Abort();
        Assert.True(request.IsDone);

        Game.RunUntil(() => _server.StalledCount == 0);
        // Runs past the 10 second time-out, which must not replace the error of the abort.
        Game.Advance(11);
        Assert.Equal("Request aborted", request.Error);
        Assert.Empty(Game.Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/api/version")]
    [InlineData("file:///etc/hostname")]
    public void Only_web_addresses_are_fetched(string url)
    {
        var request = WebRequest.Get(url, timeoutSeconds: 10);
        Game.Await(request.Completion);
        Assert.Equal("Malformed URL", request.Error);
    }

    private WebRequest Get(Fault fault)
    {
        // Set before the request is sent, so that its answer is already the faulty one.
        _server.Misbehave("greeting", fault);
        return WebRequest.Get($"{_server.Address}/greeting?key=secret", timeoutSeconds: 10);
    }
}
