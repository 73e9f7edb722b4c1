/*
 * Checks how GameLog formats messages and where it sends them, with RecordingLog as the bound
 * sink. The sink and the battle text event are static, so each test has to undo its binding or
 * subscription before the next one runs.
 */
namespace QelLibs.Tests;

public class GameLogTests
{
    [Fact]
    public void Messages_are_dropped_until_a_sink_is_bound()
    {
        // These calls rely on no sink being bound yet, so an undisposed RecordingLog would break
        // this test.
        GameLog.Error("lost");
        GameLog.EditorError("lost");
        Assert.Equal("", GameLog.GetDebugSetting());

        using var log = new RecordingLog();
        GameLog.Warning("seed {0}", 42);
        GameLog.Assert(true, "holds");

        Assert.Equal([("Warning", "seed 42"), ("Assert", "True: holds")], log.Lines);
    }

    [Theory]
    [InlineData("Debug")]
    [InlineData("Log")]
    [InlineData("Info")]
    [InlineData("Warning")]
    [InlineData("Error")]
    [InlineData("EditorError")]
    public void Each_message_reaches_the_sink_operation_of_its_name(string level)
    {
        Action<string> send = level switch
        {
            "Debug" => GameLog.Debug,
            "Log" => GameLog.Log,
            "Info" => GameLog.Info,
            "Warning" => GameLog.Warning,
            "Error" => GameLog.Error,
            _ => GameLog.EditorError,
        };
        using var log = new RecordingLog();

        send("text");

        Assert.Equal([(level, "text")], log.Lines);
    }

    /// <summary>
    /// The format asks for argument 1 but gets only argument 0. The exception shows that the text
    /// is formatted before the sink is looked at.
    /// </summary>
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
        try
        {
            // The 7 is a long so that it is taken as a format argument. The int in the next call
            // is taken as the flag, which is 0 when left out.
            GameLog.BattleUI("hit {0}", 7L);
            GameLog.BattleUI("special", 1);
        }
        finally
        {
            GameLog.BattleUILogHandler -= Record;
        }

        Assert.Equal([("hit 7", 0), ("special", 1)], seen);
        Assert.Empty(log.Lines);
    }
}
