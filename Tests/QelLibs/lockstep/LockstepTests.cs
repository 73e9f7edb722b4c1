namespace QelLibs.Tests;

public class LockstepTests
{
    private const uint Seed = 20_240_229;

    // A change that moves this hash makes the new build drift apart from every peer that runs an older one.
    private const ulong PinnedHash = 0xD332AA78EF08BBF8;

    [Fact]
    public void The_seeded_battle_ends_in_the_pinned_state_on_every_run()
    {
        using var log = new RecordingLog();

        var battle = LockstepScenario.Run(Seed);
        var otherBattle = LockstepScenario.Run(Seed + 1);
        var replay = LockstepScenario.Run(Seed);

        Assert.Empty(log.Lines);
        Assert.Equal((683, 5175, PinnedHash), (battle.KillCount, battle.BurnCount, battle.Hash));
        Assert.NotEqual(PinnedHash, otherBattle.Hash);
        Assert.Equal(PinnedHash, replay.Hash);
    }
}
