using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.Json;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>The command line. It exits with 1 and one line when the work fails, and with 2 for bad options.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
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
            // The publisher stays one for any content, and is told to check what the client needs.
            var keyFile = Path.GetFullPath(options.GetValue(key)!);
            var publisher = new Publisher(options.GetValue(content)!, options.GetValue(output)!, keyFile)
            {
                ReplacesKey = options.GetValue(replaceKey),
                ChecksClientVersionFile = true,
            };
            var version = publisher.Publish();

            // On standard error, so that the standard output stays the version alone.
            if (publisher.MadeKeyPair)
            {
                Console.Error.WriteLine(
                    $"Made a new key pair: {keyFile} signs the content (keep it secret and safe), and {keyFile}.pub is the"
                    + " public key, which the client's CONTENT_PUBLIC_KEY holds.");
            }

            Console.WriteLine(version);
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
            var (rootFolder, keyFile) = (Path.GetFullPath(options.GetValue(root)!), Path.GetFullPath(options.GetValue(key)!));
            var settingsFile = options.GetValue(settings) is { } path ? Path.GetFullPath(path) : null;
            RefuseWhatNoClientAccepts(rootFolder, keyFile);
            if (settingsFile is not null)
                RefuseSettingsFile(settingsFile, rootFolder, keyFile);

            await using var server = await BackendServer.StartAsync(rootFolder, keyFile, options.GetValue(port));
            if (settingsFile is not null)
                server.WriteSettings(settingsFile);

            Console.WriteLine($"Serving at {server.Address}");
            await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        });
        return command;
    }

    /// <summary>
    /// The server itself starts before anything is published, as the client's own one does; on the command line, a root or a key
    /// that no client could start from is a slip. Nothing is made before it has been ruled out.
    /// </summary>
    private static void RefuseWhatNoClientAccepts(string root, string keyFile)
    {
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"There is no folder at '{root}'; --root is the folder that was published to.");
        if (!PublishedSignature.HasVersion(root))
            throw new InvalidDataException(WhyNoVersion(Path.TrimEndingDirectorySeparator(root)));

        var secrets = new ContentKey(keyFile);
        var publicKeyPem = secrets.ReadPublicKeyPem()
            ?? throw new FileNotFoundException($"There is no key at '{keyFile}', nor a public key at '{keyFile}.pub'.");

        if (PublishedSignature.IsSignedBy(root, publicKeyPem) == false)
        {
            throw new InvalidDataException(
                $"The key '{secrets.PublicKeySource}' did not sign the current version in '{root}', so every client would refuse"
                + " it: give the key that did.");
        }
    }

    /// <summary>Publishing first is the wrong advice for the folders that are easily given in place of the root.</summary>
    private static string WhyNoVersion(string root)
    {
        if (Directory.Exists(Path.Combine(root, ContentFolder.AssetsFolderName))
            && File.Exists(Path.Combine(root, ContentFolder.RulesFileName)))
        {
            return $"'{root}' is a content folder, which holds bundles.json and Assets; --root is the folder that publish --out"
                + " wrote.";
        }

        for (var above = Path.GetDirectoryName(root); above is not null; above = Path.GetDirectoryName(above))
        {
            if (PublishedSignature.HasVersion(above))
                return $"'{root}' holds no published version, but '{above}', a folder above it, does: give that as --root.";
        }

        return $"'{root}' holds no published version, which every client needs: publish first.";
    }

    /// <summary>Checked before the server starts, so that a slip leaves nothing made, and no secret is written over.</summary>
    private static void RefuseSettingsFile(string settingsFile, string root, string keyFile)
    {
        if (Directory.Exists(settingsFile))
        {
            throw new IOException(
                $"'{settingsFile}' is a folder; --write-settings names the file to write, such as"
                + $" '{Path.Combine(settingsFile, "my.json")}'.");
        }

        var key = new ContentKey(new ContentKey(keyFile).PrivateKeyFile);
        (string File, string What)[] secrets =
            [(key.PrivateKeyFile, "key"), (key.PublicKeyFile, "public key"), (ClientSecret.FileOf(root), "client secret")];
        if (secrets.FirstOrDefault(secret => secret.File == settingsFile).What is { } what)
        {
            throw new IOException(
                $"'{settingsFile}' is the {what}; --write-settings names a file of its own, such as"
                + $" '{Path.Combine(Path.GetDirectoryName(settingsFile)!, "my.json")}'.");
        }

        // The root is static files that anyone may be served, and the settings hold the client secret.
        if (FilePaths.IsInside(FilePaths.RealPath(settingsFile), FilePaths.RealPath(root)))
        {
            var served = Path.TrimEndingDirectorySeparator(root);
            throw new IOException(
                $"'{settingsFile}' lies inside the root '{served}', which is served to anyone: --write-settings names a file"
                + $" outside it, such as '{Path.Combine(Path.GetDirectoryName(served)!, "my.json")}'.");
        }

        if (Path.GetDirectoryName(settingsFile) is { } folder && !Directory.Exists(folder))
            throw new DirectoryNotFoundException($"There is no folder '{folder}' to write the settings '{settingsFile}' into.");

        // Settings are written over, at each start; any other file, a key of an earlier pair or a source, is somebody's work.
        if (File.Exists(settingsFile) && !IsSettingsFile(settingsFile))
        {
            throw new IOException(
                $"'{settingsFile}' is there already, and holds no settings: --write-settings writes a new file, or over the"
                + " settings that it wrote before.");
        }
    }

    /// <summary>Whether the file is a JSON object with a client secret, as every settings file that is written here is.</summary>
    private static bool IsSettingsFile(string path)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty(nameof(QelLibs.CoreConst.CLIENT_SECRET), out _);
        }
        catch (JsonException)
        {
            return false;
        }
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
        var option = new Option<string>(name) { HelpName = helpName, Description = description, Required = required };
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: "" }])
                result.AddError($"Option '{name}' is empty.");
            else if (result.Tokens is [{ Value: ['-', '-', ..] }])
                result.AddError($"Option '{name}' needs a {helpName}.");
        });
        return option;
    }

    private static int Fail(int exitCode, string message)
    {
        Console.Error.WriteLine(message);
        return exitCode;
    }
}
