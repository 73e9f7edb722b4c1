/*
 * Checks what PlatformLoginManager answers before and after Initialize, through callbacks that
 * collect the answers in lists and through the game's log.
 */
using Ptx.SDK;
using Qel.Testing;

namespace GameMain.Tests;

public class PlatformLoginManagerTests : FrameworkFixture
{
    private readonly PlatformLoginManager _sdk = new();

    [Fact]
    public void The_start_is_tracked_before_it_is_told_once()
    {
        List<string[]> trackedByThen = [];
        // The callback stores the log as it stands at that moment, which shows that tracking came
        // first. Three frames follow, so that a repeated call would be caught.
        _sdk.Initialize(_ => trackedByThen.Add(Game.Infos));
        Game.Step(3);

        Assert.Equal(["[SDK] launch step 1, uid 0", "[SDK] event open"], Assert.Single(trackedByThen));
    }

    /// <summary>
    /// 16000 megabytes with 4 cores give Mid because of the cores, and 2999 with 8 give Low because
    /// of the memory.
    /// </summary>
    [Theory]
    [InlineData(6000, 8, DeviceLevel.High)]
    [InlineData(16000, 4, DeviceLevel.Mid)]
    [InlineData(2999, 8, DeviceLevel.Low)]
    public void The_device_level_follows_the_weaker_part_and_comes_within_the_call(int megabytes, int cores, DeviceLevel level)
    {
        (Game.Device.MemoryMegabytes, Game.Device.ProcessorCount) = (megabytes, cores);
        _sdk.Initialize(null);

        List<DeviceLevel> answers = [];
        _sdk.GetDeviceLevel(answers.Add);
        Assert.Equal([level], answers);
    }

    [Fact]
    public void Before_the_start_only_the_resource_request_is_answered_and_that_with_a_failure()
    {
        // The three requests share one list, so a single null proves that the other two stayed
        // silent.
        List<object?> answers = [];
        _sdk.GetDeviceLevel(level => answers.Add(level));
        _sdk.ReqVersionInfo(state => answers.Add(state));
        _sdk.GetCollectRes(answers.Add);

        Assert.Null(Assert.Single(answers));
        Assert.Equal(["[版控] GetCollectRes skipped, AccountAgent is null"], Game.Errors);
    }
}
