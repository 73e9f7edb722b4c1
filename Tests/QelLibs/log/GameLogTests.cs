namespace QelLibs.Tests;

public class GameLogTests
{
    [Fact]
    public void Messages_are_dropped_until_a_sink_is_bound()
    {
        GameLog.Error("lost");
        GameLog.EditorError("lost");
        Assert.Equal("", GameLog.GetDebugSetting());

        using var log = new RecordingLog();
        GameLog.Warning("seed {0}", 42);
        GameLog.Assert(true, "holds");

        Assert.Equal([("Warning", "seed 42"), ("Assert", "True: holds")], log.Lines);
    }

    [Fact]
    public void A_malformed_format_throws_even_without_a_sink() =>
        Assert.Throws<FormatException>(() => GameLog.Log("{1}", 0));

    [Fact]
    public void Battle_texts_reach_subscribers_and_not_the_sink()
    {
        using var log = new RecordingLog();
        var seen = new List<(string, int)>();
        void Record(string text, int isSp) => seen.Add((text, isSp));

        GameLog.BattleUILogHandler += Record;
        GameLog.BattleUI("hit {0}", 7L);
        GameLog.BattleUI("special", 1);
        GameLog.BattleUILogHandler -= Record;

        Assert.Equal([("hit 7", 0), ("special", 1)], seen);
        Assert.Empty(log.Lines);
    }
}
