using System.Text.RegularExpressions;

namespace Qel.Engine;

/// <summary>Shows log lines on standard output, and warnings and errors on standard error.</summary>
public static partial class TerminalLog
{
    [GeneratedRegex("<color=[^>]*>|</color>")]
    private static partial Regex ColorTag { get; }

    /// <summary>A handler for <see cref="EngineLog.Written"/>.</summary>
    public static void Write(LogSeverity severity, string text)
    {
        if (text.Contains("<color=", StringComparison.Ordinal))
            text = ColorTag.Replace(text, "");

        if (severity == LogSeverity.Info)
            Console.Out.WriteLine(text);
        else
            Console.Error.WriteLine((severity == LogSeverity.Warning ? "warning: " : "error: ") + text);
    }
}
