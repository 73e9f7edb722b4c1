using System.CommandLine;
using Qel.Engine;

namespace Backend;

/// <summary>The command line. It exits with 1 and one line when the work fails, and with 2 for bad options.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var commands = new RootCommand("Publishes the client's content and serves it.") { PublishCommand(), ServeCommand() };
        var parsed = commands.Parse(args);
        if (parsed.Errors.Count > 0)
            return Fail(2, $"{parsed.Errors[0].Message} See --help.");

        try
        {
            return await parsed.InvokeAsync(new() { EnableDefaultExceptionHandler = false });
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            return Fail(1, exception.Message);
        }
    }

    private static Command PublishCommand()
    {
        var content = PathOption("--content", "DIR", "The folder with Assets and bundles.json.");
        var output = PathOption("--out", "DIR", "The folder of static files to add the version to.");
        var key = KeyOption();
        var command = new Command("publish", "Publishes a content folder and prints its version.") { content, output, key };
        command.SetAction(options =>
        {
            var keyFile = Path.GetFullPath(options.GetValue(key)!);
            var publisher = new Publisher(options.GetValue(content)!, options.GetValue(output)!, keyFile);
            var hadKey = File.Exists(keyFile);
            string version;
            try
            {
                version = publisher.Publish();
            }
            finally
            {
                // On standard error, so that the standard output stays the version alone; also when a failure came after the key.
                if (!hadKey && File.Exists(keyFile))
                {
                    Console.Error.WriteLine(
                        $"Made a new key pair: {keyFile} signs the content (keep it secret and safe), and {keyFile}.pub is"
                        + " the public key, which the client's CONTENT_PUBLIC_KEY holds.");
                }
            }

            Console.WriteLine(version);
        });
        return command;
    }

    private static Command ServeCommand()
    {
        var root = PathOption("--root", "DIR", "The folder that was published to.");
        var key = KeyOption();
        var port = new Option<ushort>("--port") { HelpName = "N", Description = "On loopback; 0 or none takes a free one." };
        var settings = new Option<string>("--write-settings") { HelpName = "FILE", Description = "Settings for the client." };
        var command = new Command("serve", "Serves the web services and the published files.") { root, key, port, settings };
        command.SetAction(async (options, stop) =>
        {
            await using var server =
                await BackendServer.StartAsync(options.GetValue(root)!, options.GetValue(key)!, options.GetValue(port));
            if (options.GetValue(settings) is { Length: > 0 } settingsFile)
                server.WriteSettings(settingsFile);

            Console.WriteLine($"Serving at {server.Address}");
            await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        });
        return command;
    }

    private static Option<string> KeyOption() => PathOption("--key", "FILE", "The private key; it is made when there is none.");

    private static Option<string> PathOption(string name, string helpName, string description)
    {
        var option = new Option<string>(name) { HelpName = helpName, Description = description, Required = true };
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: "" }])
                result.AddError($"Option '{name}' is empty.");
        });
        return option;
    }

    private static int Fail(int exitCode, string message)
    {
        Console.Error.WriteLine(message);
        return exitCode;
    }
}
