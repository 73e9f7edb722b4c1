/*
 * Drives a BackgroundDownloadMgr on the game's fake clock, against a server whose faults a test
 * can switch on and off. The tests judge it by the requests the server saw, by the total of bytes
 * it plans, and by two counters fed from its events. They cover the order of tags, the pauses
 * after failures, and how the download yields to on-demand loads and to a caller's pause.
 */
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

public sealed class BackgroundDownloadMgrTests : HostedFixture
{
    private readonly BackgroundDownloadMgr _download = new();
    private int _completions;
    private int _errors;

    public BackgroundDownloadMgrTests()
    {
        _download.OnCompleted += () => _completions++;
        _download.OnError += _ => _errors++;
    }

    public override void Dispose()
    {
        // The loop has to end first, while what the base class disposes of is still there for it.
        _download.Stop();
        base.Dispose();
    }

    [Fact]
    public void Priority_tags_come_first_the_first_pack_never_and_completion_is_told_once()
    {
        _download.Start(["Film"]);
        Game.RunUntil(() => _completions > 0);
        // The extra second gives a second completion time to show; the count must still be 1.
        Game.Advance(1);

        var fetched = Server.Requests.Where(request => request.IsBundle).Select(request => Path.GetFileName(request.Path));
        Assert.Equal([BundleOf(Film), BundleOf(Music)], fetched);
        Assert.Equal((1, true), (_completions, _download.IsDone));
    }

    [Fact]
    public void Failed_passes_are_repeated_after_a_growing_pause_which_a_stop_ends()
    {
        Server.Misbehave(BundleOf(Film), Fault.NotFound);
        _download.Start();
        // Pass 1 is followed by 5 s and pass 2 by 10 s. The clock stops 0.1 s short, where nothing
        // may run, and five frames then cross the end.
        foreach (var (pass, seconds) in new[] { (1, 5), (2, 10) })
        {
            Game.RunUntil(() => _errors == pass);
            Assert.StartsWith($"[后台下载] 本轮失败，{seconds}000ms 后重试。", Game.Warnings[^1]);
            Game.Advance(seconds - 0.1);
            Assert.False(_download.IsRunning);
            Game.Step(5);
        }

        Game.RunUntil(() => _errors == 3);
        // The third pause would be 20 s, so 21 s would outlast it. The 12 requests are those of
        // three passes, four tries for each.
        _download.Stop();
        Game.Advance(21);
        Assert.Equal((false, 12), (_download.IsRunning, RequestsFor(Film)));

        Server.Heal();
        _download.Start();
        Game.RunUntil(() => _completions == 1);
        // The pause is 5000 ms, doubled for each failure after the first: 9 failures give 5000 ×
        // 256 = 1,280,000. Ten would give 2,560,000 and are held at 1,800,000.
        Assert.Equal(
            [5000, 1_280_000, 1_800_000, 1_800_000], new[] { 0, 9, 10, 99 }.Select(BackgroundDownloadMgr.GetFailureBackoffMs));
    }

    [Fact]
    public void An_exception_in_the_loop_is_logged_and_the_loop_starts_again_after_a_pause()
    {
        var name = Resources.PackageName;
        Resources.PackageName = "Missing";
        _download.Start();
        Assert.StartsWith("[后台下载] 异常：", Assert.Single(Game.Errors));

        // The right name is back before the five seconds are over, so the next attempt, after 4.9
        // + 0.2 s, succeeds.
        Resources.PackageName = name;
        Game.Advance(4.9);
        Assert.False(_download.IsRunning);

        Game.Advance(0.2);
        Game.RunUntil(() => _completions == 1);
    }

    [Fact]
    public void The_first_pack_tags_cannot_be_changed_by_a_caller()
    {
        // The cast matters: a plain array would accept the assignment through this interface.
        var tags = (IList<string>)PlayWhileDownloadDefine.FirstPackTags;
        Assert.Throws<NotSupportedException>(() => tags[0] = "Film");

        Assert.Equal(["Boot"], PlayWhileDownloadDefine.FirstPackTags);
        Assert.Equal(
            (true, false, false),
            (PlayWhileDownloadDefine.IsFirstPackTag("Boot"), PlayWhileDownloadDefine.IsFirstPackTag("boot"),
                PlayWhileDownloadDefine.IsFirstPackTag("")));
    }

    [Fact]
    public void After_a_full_download_it_does_not_start()
    {
        VersionRuntimeInfo.Apply(audit: false, playWhileDownload: false, "");
        _download.Start();

        Assert.False(_download.hasStarted || _download.IsRunning);
    }

    [Fact]
    public void It_gives_way_to_an_on_demand_load_and_goes_on_with_what_is_left()
    {
        _download.Start();
        Game.Await(Load(Film));

        // The gate's quiet time and then the manager's own.
        Game.Advance(0.8);
        // 3000 is still the first plan, Film and Music together. Once the download goes on, it
        // plans anew with the 1000 bytes that are left.
        Assert.Equal((0, 3000), (RequestsFor(Music), _download.TotalDownloadBytes));

        Game.Advance(0.2);
        Game.RunUntil(() => _completions == 1);
        Assert.Equal((1000, 1, 0), (_download.TotalDownloadBytes, RequestsFor(Film), _errors));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_or_a_pause_in_the_wait_before_the_download_goes_on_calls_that_off(bool pauses)
    {
        _download.Start();
        Game.Await(Load(Film));

        // The gate has gone quiet, and the manager's half second has begun.
        Game.Advance(0.44);
        if (pauses)
        {
            _download.Pause();
        }
        else
        {
            OnDemandDownloadGate.Enter(null, null);
            OnDemandDownloadGate.Leave();
        }

        // This makes 1.1 s since the load, longer than the 1.0 s that suffices in the test above,
        // so only a wait that was called off explains the missing request.
        Game.Advance(0.66);
        Assert.Equal((0, 3000), (RequestsFor(Music), _download.TotalDownloadBytes));

        if (pauses)
            _download.Resume();

        Game.Advance(0.3);
        Game.RunUntil(() => _completions == 1);
    }

    [Fact]
    public void A_pause_by_the_caller_outlasts_the_on_demand_load()
    {
        _download.Start();
        _download.Pause();
        Game.Await(Load(Film));
        // Two seconds outlast the gate's and the manager's waits, so the caller's pause alone
        // holds Music back.
        Game.Advance(2);
        Assert.Equal(0, RequestsFor(Music));

        _download.Resume();
        Game.RunUntil(() => _completions == 1);
    }
}
