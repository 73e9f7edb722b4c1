using Qel.Framework;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

public class LogSinkTests : FrameworkFixture
{
    private const string Debug = "<color=#888888>debug</color>";

    public LogSinkTests() => Log.Helper = new MLogHelper();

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
        DebugConst.LogLevel = EnumLogLevel.Error;

        Assert.Equal(infos, Game.Infos);
        Assert.Equal(warns ? ["warning"] : [], Game.Warnings);
        Assert.Equal(["error", "Assert Failed here"], Game.Errors.Select(line => line.Split('\n')[0]));
    }

    [Fact]
    public void The_debug_setting_is_its_files_whole_text()
    {
        Assert.Equal("", LogerBridge.Instance.GetDebugSetting());
        Game.Folder.Write("DebugConfig.json", "{ not parsed");
        Assert.Equal("{ not parsed", LogerBridge.Instance.GetDebugSetting());
    }
}
