using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;
using Qel.Engine;

namespace Backend;

/// <summary>The command line. It exits with 1 and one line when the work fails, and with 2 for bad options.</summary>
internal static class Program
{
    // A publish that a signal stops gives 128 and the signal's number, as a shell reports a process that the signal has killed.
    private const int EndedBySignal = 128;
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    // The publish's handlers of SIGINT and SIGTERM, held to the process's end: one that comes once the publish has ended, while
    // the runtime shuts down, would otherwise end the process by default, with 130 or 143 after the version was printed.
    private static readonly List<PosixSignalRegistration> PublishSignals = [];

    private static async Task<int> Main(string[] args)
    {
        // Before the runtime opens the files that the rest needs, where a limit too low would end it with its own words.
        if (OpenFiles.TooFewToStart(args is ["serve", ..]) is { } tooFew)
        {
            OpenFiles.WriteToStandardError(tooFew);
            return 1;
        }

        var commands = new RootCommand("Publishes the client's content and serves it.") { PublishCommand(), ServeCommand() };
        var parsed = commands.Parse(args);
        if (parsed.Errors.Count > 0)
            return Fail(2, $"{LineOf(parsed)} See --help.");

        try
        {
            return await parsed.InvokeAsync(new() { EnableDefaultExceptionHandler = false });
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            return Fail(1, exception.Message);
        }
    }

    /// <summary>
    /// The first slip that the user made. An option that is given the name of the next one as its value leaves that one's value
    /// unmatched, so it comes first.
    /// </summary>
    private static string LineOf(ParseResult parsed)
    {
        if (parsed.Errors.FirstOrDefault(error => error.SymbolResult is OptionResult { Tokens: [{ Value: ['-', ..] }] })
            is { } optionForValue)
        {
            return optionForValue.Message;
        }

        return parsed.UnmatchedTokens switch
        {
            [['-', ..] option, ..] => $"Unknown option '{option}'.",
            [var command, ..] when parsed.CommandResult.Command is RootCommand =>
                $"Unknown command '{command}': publish or serve.",
            [var argument, ..] => $"Unexpected argument '{argument}'.",
            _ => parsed.Errors[0].Message,
        };
    }

    private static Command PublishCommand()
    {
        var content = PathOption("--content", "DIR", "The folder with Assets and bundles.json.");
        var output = PathOption("--out", "DIR", "The folder of static files to add the version to.");
        var key = PathOption("--key", "FILE", "The private key; made when there is none and --out holds no version yet.");
        var replaceKey = new Option<bool>("--replace-key")
        {
            Description = "Signs with a key that did not sign the current version, or with a new one; clients then need its"
                + " public key, and those with the old one refuse the new version.",
        };
        var command =
            new Command("publish", "Publishes a content folder and prints its version.") { content, output, key, replaceKey };
        command.SetAction(options =>
        {
            // The first SIGINT or SIGTERM stops the publish at its next step, which takes back what it wrote; a second ends the
            // process at once, and the next publish takes it back. Once the publish has ended, one way or the other, a signal
            // changes nothing.
            var stopping = new CancellationTokenSource();
            var (stoppedBy, hasEnded) = (0, false);
            PublishSignals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop));
            PublishSignals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop));

            // The publisher stays one for any content, and is told to check what the client needs.
            var keyFile = options.GetValue(key)!;
            var publisher = new Publisher(options.GetValue(content)!, options.GetValue(output)!, keyFile)
            {
                ReplacesKey = options.GetValue(replaceKey),
                ChecksClientVersionFile = true,
                Stop = stopping.Token,
            };
            string version;
            try
            {
                version = publisher.Publish();
            }
            catch (OperationCanceledException)
            {
                var signal = stoppedBy == SIGINT ? PosixSignal.SIGINT : PosixSignal.SIGTERM;
                return Fail(EndedBySignal + stoppedBy, $"{signal} has stopped the publish; the published folder is as it was.");
            }
            finally
            {
                Volatile.Write(ref hasEnded, true);
            }

            // On standard error, so that the standard output stays the version alone.
            if (publisher.MadeKeyPair)
            {
                var pair = new ContentKey(keyFile);
                Console.Error.WriteLine(
                    $"Made a new key pair: {pair.PrivateKeyFile} signs the content (keep it secret and safe), and"
                    + $" {pair.PublicKeyFile} is the public key, which the client's CONTENT_PUBLIC_KEY holds.");
            }

            Console.WriteLine(version);
            return 0;

            void Stop(PosixSignalContext context)
            {
                var number = context.Signal == PosixSignal.SIGINT ? SIGINT : SIGTERM;
                context.Cancel = Volatile.Read(ref hasEnded) || Interlocked.CompareExchange(ref stoppedBy, number, 0) == 0;
                stopping.Cancel();
            }
        });
        return command;
    }

    private static Command ServeCommand()
    {
        var root = PathOption("--root", "DIR", "The folder that was published to.");
        var key = PathOption("--key", "FILE", "The key that signed what DIR holds; FILE.pub alone will do.");
        var port = new Option<ushort>("--port")
        {
            HelpName = "N",
            Description = "On loopback; 0 or none takes a free one.",
            CustomParser = PortOf,
        };
        var settings = PathOption("--write-settings", "FILE", "Settings for the client.", required: false);
        var command = new Command("serve", "Serves the web services and the published files.") { root, key, port, settings };
        command.SetAction(async (options, stop) =>
        {
            var (rootFolder, keyFile, settingsFile) = (options.GetValue(root)!, options.GetValue(key)!, options.GetValue(settings));
            var publicKeyPem = ServingPaths.RefuseWhatNoClientAccepts(rootFolder, keyFile);
            if (settingsFile is not null)
                ServingPaths.RefuseSettingsFile(settingsFile, rootFolder, keyFile);

            // The key that the root was checked against is the one that is served, whatever a publish puts in its place.
            await using var server = await BackendServer.StartAsync(
                rootFolder, keyFile, options.GetValue(port), settingsFile, publicKeyPem: publicKeyPem);
            Console.WriteLine($"Serving at {server.Address}");
            await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        });
        return command;
    }

    /// <summary>Every text that is no port gets the same line, which names no .NET type.</summary>
    private static ushort PortOf(ArgumentResult result)
    {
        if (result.Tokens is [{ Value: var text }]
            && ushort.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port))
        {
            return port;
        }

        result.AddError("Option '--port' needs a port from 0 to 65535.");
        return 0;
    }

    private static Option<string> PathOption(string name, string helpName, string description, bool required = true)
    {
        var option = new Option<string>(name)
        {
            HelpName = helpName,
            Description = description,
            Required = required,
            CustomParser = FullPathOf,
        };
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: "" }])
                result.AddError($"Option '{name}' is empty.");
            else if (result.Tokens is [{ Value: ['-', '-', ..] }])
                result.AddError($"Option '{name}' needs a {helpName}.");
        });
        return option;
    }

    /// <summary>
    /// Every path is taken as the system takes it, once, here: a <c>..</c> after a link leads where the system would lead, so
    /// that what is checked is what is written.
    /// </summary>
    private static string? FullPathOf(ArgumentResult result)
    {
        if (result.Tokens is not [{ Value: { Length: > 0 } text }] || text.StartsWith("--", StringComparison.Ordinal))
            return result.Tokens.FirstOrDefault()?.Value;

        try
        {
            return FilePaths.FullPath(text);
        }
        catch (IOException exception)
        {
            result.AddError(exception.Message);
            return null;
        }
    }

    private static int Fail(int exitCode, string message)
    {
        Console.Error.WriteLine(message);
        return exitCode;
    }
}
