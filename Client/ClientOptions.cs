using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Qel.Engine;
using Qel.Packages;

namespace Client;

/// <summary>The command line.</summary>
/// <param name="Answers">The dialog answers of an unattended run, true for confirm; null when somebody attends.</param>
/// <param name="TimeLimitSeconds">How long an unattended run waits for the gameplay to take over.</param>
internal sealed record ClientOptions(
    string? SettingsFile,
    string DataFolder,
    PlayMode PlayMode,
    Reachability? Network,
    SystemLanguage? Language,
    string? Perf,
    bool Headless,
    bool[]? Answers,
    int TimeLimitSeconds,
    string? ScreenshotFile)
{
    /// <summary>Twice the stall watch's patience: a slow start-up that keeps moving is let be, yet none waits for ever.</summary>
    public const int DefaultTimeLimitSeconds = 600;

    private static readonly Dictionary<string, PlayMode> PlayModes = new()
    {
        ["host"] = PlayMode.Host,
        ["offline"] = PlayMode.Offline,
        ["web"] = PlayMode.Web,
        ["editor"] = PlayMode.EditorSimulation,
    };

    private static readonly string[] AnswerNames = ["confirm", "cancel"];

    private static readonly Dictionary<string, Reachability> Networks = new()
    {
        ["lan"] = Reachability.LocalArea,
        ["carrier"] = Reachability.Carrier,
        ["none"] = Reachability.None,
    };

    private static string DefaultDataFolder => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Wendrel");

    /// <summary>Null when the user only asked for help, which has then been printed.</summary>
    public static ClientOptions? Parse(string[] args)
    {
        var settings = Text("--settings", "FILE", "A deployment's settings. Without them the client serves itself the sample.");
        var data = Text("--data", "DIR", "The persistent-data folder.");
        var playMode = Choice("--play-mode", [.. PlayModes.Keys], "Where the content comes from; host by default.");
        var network = Choice("--network", [.. Networks.Keys], "The network that the device reports.");
        var language = Text("--language", "NAME", "The language that the device reports, such as Japanese.");
        var perf = Choice("--perf", ["1"], "Shows the performance recorder's button.");
        var headless = new Option<bool>("--headless") { Description = "Runs without a window." };
        var screenshot = Text("--screenshot", "FILE", "Saves the last frame as a PNG.");
        var unattended = new Option<string[]>("--unattended")
        {
            Description = "Gives these answers to the dialogs, and ends once the gameplay has taken over.",
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = true,
            HelpName = string.Join('|', AnswerNames.Order()),
        };
        unattended.Validators.Add(CheckAnswers);
        var timeLimit = new Option<int>("--time-limit")
        {
            HelpName = "SECONDS",
            Description = $"Ends an unattended run that the gameplay has not taken over by then ({DefaultTimeLimitSeconds} s).",
            DefaultValueFactory = _ => DefaultTimeLimitSeconds,
            CustomParser = Seconds,
        };

        var command = new RootCommand("The Wendrel client.")
        {
            settings, data, playMode, network, language, perf, headless, unattended, timeLimit, screenshot,
        };
        command.SetAction(_ => { });

        var parsed = command.Parse(args);
        if (SlipOf(parsed) is { } slip)
            throw new UsageException($"{slip} See --help.");

        if (parsed.Action != command.Action)
        {
            parsed.Invoke();
            return null;
        }

        if (parsed.GetValue(headless) && parsed.GetValue(screenshot) is not null)
            throw new UsageException("--screenshot needs a window: a --headless run draws no pixels.");
        if (parsed.GetResult(timeLimit) is { Implicit: false } && parsed.GetResult(unattended) is null)
            throw new UsageException("--time-limit is the limit of an --unattended run, and there is none.");

        // Checked now, for it is written only once the run is over.
        var screenshotFile = parsed.GetValue(screenshot) is { } screenshotName ? Path.GetFullPath(screenshotName) : null;
        if (screenshotFile is not null && WhyNoScreenshotCanBe(screenshotFile) is { } screenshotTrouble)
            throw new UsageException($"The screenshot cannot be saved as {screenshotFile}: {screenshotTrouble}");

        return new ClientOptions(
            parsed.GetValue(settings) is { } settingsName ? Path.GetFullPath(settingsName) : null,
            Path.GetFullPath(parsed.GetValue(data) ?? DefaultDataFolder),
            PlayModes[parsed.GetValue(playMode) ?? "host"],
            parsed.GetValue(network) is { } networkName ? Networks[networkName] : null,
            parsed.GetValue(language) is { } languageName ? LanguageNamed(languageName) : null,
            parsed.GetValue(perf),
            parsed.GetValue(headless),
            parsed.GetResult(unattended) is null ? null : [.. parsed.GetValue(unattended)!.Select(answer => answer == "confirm")],
            parsed.GetValue(timeLimit),
            screenshotFile);
    }

    private static string? WhyNoScreenshotCanBe(string path) =>
        Directory.Exists(path) ? "it is a folder."
        : FilePaths.FileInTheWay(Path.GetDirectoryName(path)!) is { } file ? $"{file} is a file."
        : null;

    /// <summary>
    /// The first slip that the user made, or null. An option that is given the name of the next one as its value leaves that
    /// one's value unmatched, so it comes first.
    /// </summary>
    private static string? SlipOf(ParseResult parsed)
    {
        if (parsed.Errors.FirstOrDefault(error => error.SymbolResult is OptionResult { Tokens: [{ Value: ['-', ..] }] })
            is { } optionForValue)
        {
            return optionForValue.Message;
        }

        if (parsed.UnmatchedTokens is [var unmatched, ..])
            return Unexpected(unmatched);

        return parsed.Errors is [var error, ..] ? error.Message : null;
    }

    /// <summary>
    /// An unknown option that follows <c>--unattended</c> is taken for one of its answers: it gets the line of an unknown option.
    /// </summary>
    private static void CheckAnswers(OptionResult result)
    {
        if (result.Tokens.FirstOrDefault(token => !AnswerNames.Contains(token.Value)) is { Value: var wrong })
        {
            result.AddError(wrong.StartsWith('-')
                ? Unexpected(wrong)
                : $"Option '--unattended' takes {Listed(AnswerNames)}, not '{wrong}'.");
        }
    }

    private static string Unexpected(string token) =>
        token.StartsWith('-') ? $"Unknown option '{token}'." : $"Unexpected argument '{token}'.";

    private static Option<string> Text(string name, string helpName, string description)
    {
        var option = new Option<string>(name) { HelpName = helpName, Description = description };
        option.Validators.Add(result =>
        {
            // Left alone, "--data --headless" would make a folder of that name.
            if (result.Tokens is [{ Value: "" or ['-', '-', ..] }])
                result.AddError($"Option '{name}' needs a {helpName}.");
        });
        return option;
    }

    /// <summary>Every text that is no whole number of seconds, 1 or more, gets the same line, which names no .NET type.</summary>
    private static int Seconds(ArgumentResult result)
    {
        if (result.Tokens is [{ Value: var text }]
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            && seconds >= 1)
        {
            return seconds;
        }

        result.AddError($"Option '--time-limit' needs a whole number of seconds, from 1 to {int.MaxValue}.");
        return 0;
    }

    /// <summary>The values are in the help as well as in the line for one that is not among them.</summary>
    private static Option<string> Choice(string name, string[] values, string description)
    {
        var option = new Option<string>(name) { Description = description, HelpName = string.Join('|', values.Order()) };
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var value }] && !values.Contains(value))
                result.AddError($"Option '{name}' takes {Listed(values)}, not '{value}'.");
        });
        return option;
    }

    private static string Listed(string[] values) =>
        values.Length == 1 ? values[0] : $"{string.Join(", ", values[..^1])} or {values[^1]}";

    private static SystemLanguage LanguageNamed(string name)
    {
        var names = Enum.GetNames<SystemLanguage>();
        return names.Contains(name, StringComparer.OrdinalIgnoreCase)
            ? Enum.Parse<SystemLanguage>(name, ignoreCase: true)
            : throw new UsageException($"'{name}' is no language. There are: {string.Join(", ", names)}.");
    }
}
