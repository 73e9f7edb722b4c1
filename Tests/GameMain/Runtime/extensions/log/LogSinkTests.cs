/*
 * Sends lines through LogerBridge and MLogger and checks where they arrive. The constructor
 * installs an MLogHelper as the framework's log helper, and the lines end in the game's Infos,
 * Warnings and Errors; one test swaps in a recording helper to see the framework's levels instead.
 * DebugConst.LogLevel is static, so Dispose puts it back after the base fixture has been torn
 * down.
 */
using Qel.Framework;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

public class LogSinkTests : FrameworkFixture
{
    private const string Debug = "<color=#888888>debug</color>";

    private readonly StaticFields _outerLevel = new(typeof(DebugConst));

    public LogSinkTests() => Log.Helper = new MLogHelper();

    public override void Dispose()
    {
        base.Dispose();
        _outerLevel.Dispose();
    }

    /// <summary>
    /// The gates do not all run the same way: debug and log lines appear from their level upwards,
    /// while info lines stop at Warning and warnings at Error. The error and the failed assertion
    /// pass at each level shown, and the editor error reaches none of the lists.
    /// </summary>
    [Theory]
    [InlineData(EnumLogLevel.None, new[] { "info" }, true)]
    [InlineData(EnumLogLevel.Debug, new[] { Debug, "info" }, true)]
    [InlineData(EnumLogLevel.Info, new[] { Debug, "log", "info" }, true)]
    [InlineData(EnumLogLevel.Warning, new[] { Debug, "log" }, true)]
    [InlineData(EnumLogLevel.Error, new[] { Debug, "log" }, false)]
    public void The_cores_lines_reach_the_console_through_the_gates(EnumLogLevel level, string[] infos, bool warns)
    {
        var sink = LogerBridge.Instance;
        DebugConst.LogLevel = level;
        sink.Debug("debug");
        sink.Log("log");
        sink.Info("info");
        sink.Warning("warning");
        sink.Error("error");
        sink.EditorError("editor");
        sink.Assert(false, " here");

        Assert.Equal(infos, Game.Infos);
        Assert.Equal(warns ? ["warning"] : [], Game.Warnings);
        // The failed assertion carries a stack trace, so only first lines are compared.
        Assert.Equal(["error", "Assert Failed here"], Game.Errors.Select(line => line.Split('\n')[0]));
    }

    [Fact]
    public void Assertions_reach_the_framework_at_fatal_level_and_exceptions_and_errors_at_error_level()
    {
        var log = new RecordingLogHelper();
        Log.Helper = log;
        var failure = new InvalidOperationException("broken");

        // An assertion that holds writes nothing, so four calls leave three lines.
        LogerBridge.Instance.Assert(true, " kept");
        LogerBridge.Instance.Assert(false, " here");
        LogerBridge.Instance.LogException(failure);
        LogerBridge.Instance.Error("error");

        Assert.Equal(
            [FrameworkLogLevel.Fatal, FrameworkLogLevel.Error, FrameworkLogLevel.Error], log.Lines.Select(line => line.Item1));
        Assert.StartsWith("Assert Failed here\n   at ", log.Lines[0].Item2);
        Assert.Equal([failure.ToString(), "error"], log.Lines[1..].Select(line => line.Item2));
    }

    [Theory]
    [InlineData(MLogger.LogLevel.INFO, "info")]
    [InlineData(MLogger.LogLevel.Successd, "info")]
    [InlineData(MLogger.LogLevel.ASSERT, "")]
    [InlineData(MLogger.LogLevel.WARNING, "warning")]
    [InlineData(MLogger.LogLevel.ERROR, "error")]
    [InlineData(MLogger.LogLevel.EXCEPTION, "error")]
    [InlineData((MLogger.LogLevel)6, "")]
    [InlineData((MLogger.LogLevel)(-1), "")]
    public void The_console_logger_shows_every_level_but_assertions_and_unknown_ones(MLogger.LogLevel level, string shownAs)
    {
        MLogger.Instance.Log(level, "line");

        // Each line is replaced by the name of the list it reached, so a line in the wrong list or
        // in two of them fails.
        string[] lines = [.. Game.Infos.Select(_ => "info"), .. Game.Warnings.Select(_ => "warning"), .. Game.Errors.Select(_ => "error")];
        Assert.Equal(shownAs == "" ? [] : [shownAs], lines);
    }

    [Fact]
    public void The_debug_setting_is_its_files_whole_text()
    {
        Assert.Equal("", LogerBridge.Instance.GetDebugSetting());
        // Text that is not valid JSON has to come back unchanged, which shows that it is not
        // parsed on the way.
        Game.Folder.Write("DebugConfig.json", "{ not parsed");
        Assert.Equal("{ not parsed", LogerBridge.Instance.GetDebugSetting());
    }
}
