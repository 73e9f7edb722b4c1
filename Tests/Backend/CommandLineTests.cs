/*
 * Runs the backend's publish and serve commands as real processes and compares exit code, output,
 * error text and the files on disk with what is expected. TestContent supplies a content folder, a
 * key and a published root in one folder, which is also the working directory of processes started
 * through Start, so arguments may be relative. RunAsync reads a process to its end, while tests of
 * a running serve wait for its greeting line, talk to it, and kill it in a finally block if it
 * still runs. Refusal tests take a FolderSnapshot after the last step of their setup and compare
 * it after the run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Qel.Packages;
using Qel.Testing;

namespace Backend.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The numbers go straight to the system's kill function. A publish stopped by one of them
    /// exits with 128 plus the number: 130 for SIGINT and 143 for SIGTERM.
    /// </summary>
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    /// <summary>
    /// Shares out the whole Assets folder into one bundle. The extra content folders get it so that
    /// a publish does not refuse them for want of bundles.json before it comes to the flaw under
    /// test.
    /// </summary>
    private const string BundlesOfAssets = """{ "bundles": [{ "name": "a", "paths": ["Assets"] }] }""";

    /// <summary>
    /// Bounds a wait on a process. When it runs out, WaitAsync throws a TimeoutException, so a hang
    /// becomes a failed test and the finally blocks still run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Version.json is part of the content because publish checks it: the row with the folder
    /// "surrogate" is refused for that file alone.
    /// </summary>
    private readonly TestContent _content = new TestContent()
        .Put("a", "Assets/a.txt", "a")
        .Put("a", "Assets/Version.json", """{ "resourceVersion": "1.0.0", "buildId": 1 }""");

    /// <summary>Where the content, the published root and the key lie, and where the backend runs.</summary>
    private string Folder => Path.GetDirectoryName(_content.KeyFile)!;

    public void Dispose() => _content.Dispose();

    /// <summary>A key named by its public key's file stands for the private key beside it, in publish and serve alike.</summary>
    [Fact]
    public async Task A_key_named_by_its_public_key_file_stands_for_the_private_key_beside_it()
    {
        // The folder "pair" does not exist yet, so the first publish has to make it as well as
        // both halves of the key pair.
        var (privateKey, publicKey) = (Path.Combine(Folder, "pair/n"), Path.Combine(Folder, "pair/n.pub"));
        string[] publish = ["publish", "--content", _content.ContentFolder, "--out", _content.PublishedRoot, "--key", publicKey];

        var (exitCode, _, said) = await RunAsync(publish);
        Assert.Equal(0, exitCode);
        // The notice comes on the error stream and is compared whole. Standard output is kept for
        // the version, which a script can then read by itself.
        Assert.Equal(
            $"Made a new key pair: {privateKey} signs the content (keep it secret and safe), and {publicKey} is the public key,"
                + " which the client's CONTENT_PUBLIC_KEY holds.",
            said);

        // From here on, the file that --key names is not there. The changed content calls for a
        // new version, so the publish must find the private key by taking ".pub" off the name.
        File.Delete(publicKey);
        _content.Put("b", "Assets/More/b.txt", "wasp");
        Assert.Equal(0, (await RunAsync(publish)).ExitCode);

        // File.Delete does nothing if the file is not there, so this holds whether or not the last
        // publish wrote the public key again.
        File.Delete(publicKey);
        // Port 0 lets the system choose a free port, so tests that run at the same time do not
        // collide.
        using var server = Start(["serve", "--root", _content.PublishedRoot, "--key", publicKey, "--port", "0"]);
        try
        {
            // ReadLineAsync gives null when the process ends without a line, and the assertion
            // then fails, so a serve that dies at its start is not taken for one that runs.
            var greeting = await server.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            Assert.StartsWith("Serving at ", greeting);
        }
        finally
        {
            // Disposing a Process only lets go of its handle. Without the kill, the server would
            // outlive the test.
            if (!server.HasExited)
                server.Kill();
        }
    }

    [Theory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    public async Task Publish_says_what_it_made_and_serve_from_the_public_key_keeps_every_secret_to_its_owner(int stopSignal)
    {
        // The key file does not exist before the first run, which is therefore the one that makes
        // the pair and says so.
        string[] publish =
            ["publish", "--content", _content.ContentFolder, "--out", _content.PublishedRoot, "--key", _content.KeyFile];
        var (exitCode, version, said) = await RunAsync(publish);
        // The tuple is built after the command has run, so it is the command that makes the key.
        // Publishing the same content again in this process must give the same version, which also
        // shows that the command prints the version and nothing else.
        Assert.Equal((0, _content.Publish()), (exitCode, version));
        Assert.StartsWith($"Made a new key pair: {_content.KeyFile} signs", said);
        Assert.Contains($" {_content.KeyFile}.pub is the public key", said);
        // The same arguments a second time: the key is there by now, so the error stream stays
        // empty, and unchanged content keeps its version.
        Assert.Equal((0, version, ""), await RunAsync(publish));

        var settingsFile = _content.KeyFile + ".settings";
        // The port and the settings file are left out here, because the array is used for two
        // serves that differ in both.
        string[] serve = ["serve", "--root", _content.PublishedRoot, "--key", _content.KeyFile + ".pub"];
        using var server = Start([.. serve, "--port", "0", "--write-settings", settingsFile]);
        try
        {
            // The greeting has to be awaited before the settings are read: it shows that serve has
            // started, and the file is expected to be complete by then.
            var greeting = await server.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            var settings = JsonNode.Parse(File.ReadAllText(settingsFile))!;
            // Serve was given port 0, so the address in the greeting and in the settings must
            // carry the port that the system chose.
            Assert.Equal($"Serving at {settings["CDN_URL"]}", greeting);
            Assert.Equal(File.ReadAllText(_content.PublishedRoot + ".client-secret").Trim(), $"{settings["CLIENT_SECRET"]}");
            Assert.Equal(_content.PublicKeyPem.Trim(), $"{settings["CONTENT_PUBLIC_KEY"]}");

            // A port in use is refused before anything is written, and the server that has it stops at a signal, with nothing
            // more to say or to write.
            var port = new Uri($"{settings["CDN_URL"]}").Port;
            // Taken while the first server runs and after it has written its files, so that it
            // serves as the measure for the refused second serve and for the stop by a signal
            // alike.
            var whileServing = FolderSnapshot.Of(Folder);
            // The second serve gets a settings file of another name. Had it written that file
            // before it tried the port, the snapshot would show a new file.
            var servedAgain = await RunAsync([.. serve, "--port", $"{port}", "--write-settings", settingsFile + ".again"]);
            Assert.Equal((1, "", $"Port {port} is in use: choose another with --port, or 0 for a free one."), servedAgain);
            Assert.Equal(whileServing, FolderSnapshot.Of(Folder));

            // kill returns 0 once the signal is sent, which does not mean that the process has
            // ended. The exit is awaited below.
            Assert.Equal(0, SendSignal(server.Id, stopSignal));
            // Both streams are read to their end before the exit is awaited, so a full pipe cannot
            // hold up the process. The greeting has been read already, so the rest of the output
            // must be empty.
            var rest = await Task.WhenAll(server.StandardOutput.ReadToEndAsync(), server.StandardError.ReadToEndAsync())
                .WaitAsync(Patience);
            await server.WaitForExitAsync().WaitAsync(Patience);
            // For serve a signal is the ordinary way to end, so the exit code is 0, where a
            // publish that is stopped gives 128 plus the signal's number.
            Assert.Equal((0, "", ""), (server.ExitCode, rest[0], rest[1]));
            Assert.Equal(whileServing, FolderSnapshot.Of(Folder));
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
        }

        // The public key and the settings are held to the same rule as the private key and the
        // client secret.
        string[] secrets = [_content.KeyFile, _content.KeyFile + ".pub", _content.PublishedRoot + ".client-secret", settingsFile];
        foreach (var secret in secrets)
        {
            // Read and write for the owner and nothing for anybody else, which is mode 600.
            // Windows has no such modes, and GetUnixFileMode throws there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
        }
    }

    /// <summary>A ".." after a link leads out of the folder that the link leads to, for the checks and the writes alike.</summary>
    [Fact]
    public async Task Paths_on_the_command_line_are_taken_as_the_system_takes_them()
    {
        // The link "d" leads to deep/inner, so for the system "d/.." is "deep". Shortening the
        // text alone would make "d/../published" into "published", right in the working folder.
        Directory.CreateDirectory(Path.Combine(Folder, "deep/inner"));
        Directory.CreateSymbolicLink(Path.Combine(Folder, "d"), "deep/inner");

        var (exitCode, version, _) = await RunAsync(
            "publish", "--content", "content", "--out", "d/../published", "--key", "d/../new.key");

        Assert.Equal(0, exitCode);
        // Key and published folder must both be in "deep", and the last assertion makes sure that
        // neither came to lie where the shortened text would point.
        Assert.True(File.Exists(Path.Combine(Folder, "deep/new.key")));
        Assert.Equal(version, File.ReadAllText(PublishedLayout.VersionFile(Path.Combine(Folder, "deep/published"))));
        Assert.False(Directory.Exists(Path.Combine(Folder, "published")) || File.Exists(Path.Combine(Folder, "new.key")));
    }

    [Fact]
    public async Task A_serve_refused_for_a_port_in_use_leaves_no_client_secret_behind()
    {
        // With a published root and its key in place, the port is the only reason left to refuse
        // the serve.
        _content.Publish();
        // The system picks a free port, and the listener holds it until the test ends, so the
        // serve is sure to find it taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // No serve has run yet, so there is no client secret. One that was made before the port
        // was tried would show up as a new file.
        var before = FolderSnapshot.Of(Folder);

        var refused = await RunAsync("serve", "--root", _content.PublishedRoot, "--key", _content.KeyFile, "--port", $"{port}");

        Assert.Equal((1, "", $"Port {port} is in use: choose another with --port, or 0 for a free one."), refused);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// The folder holds content, its key and published version, "other.key", which signed nothing, "stale.key", a copy of the
    /// key beside the public key of the other, "damaged.pub", a key of a curve that there is none of, and three more content
    /// folders: "bare" without bundles.json, "dangling" with a link to a file that is not there, and "leaky" with a link to
    /// the key; "gone.key", a link to a key that is not there; and "moved", the published folder as it is when it has been
    /// served and moved without its client secret.
    /// </summary>
    [Theory]
    [InlineData(2, "Option '--out' is required.", "publish", "--content", "content", "--key", "content.key")]
    [InlineData(2, "Option '--key' is empty.", "publish", "--content", "content", "--out", "published", "--key", "")]
    [InlineData(1, "There is no content folder at '{0}/missing'.",
        "publish", "--content", "missing", "--out", "o", "--key", "k")]
    [InlineData(1, "'{0}/published' holds neither an Assets folder nor bundles.json; --content is the folder that holds Assets"
        + " and bundles.json.",
        "publish", "--content", "published", "--out", "o", "--key", "k")]
    [InlineData(1, "'{0}/content/Assets' is the Assets folder itself; --content is the folder that holds Assets and"
        + " bundles.json: '{0}/content'.",
        "publish", "--content", "content/Assets/", "--out", "o", "--key", "k")]
    [InlineData(1, "'{0}/bare/Assets' holds neither an Assets folder nor bundles.json;",
        "publish", "--content", "bare/Assets", "--out", "o", "--key", "k")]
    [InlineData(1, "'{0}/content.key' is a file, not a folder",
        "publish", "--content", "content", "--out", "content.key", "--key", "k")]
    [InlineData(1, "'{0}/content.key' is a file, so there can be no folder '{0}/content.key/sub/out' to publish to.",
        "publish", "--content", "content", "--out", "content.key/sub/out", "--key", "new.key")]
    [InlineData(1, "'{0}/content.key' is a file, so there can be no key at '{0}/content.key/new.key'.",
        "publish", "--content", "content", "--out", "new", "--key", "content.key/new.key")]
    [InlineData(1, "There is no key at '{0}/typo.key', but",
        "publish", "--content", "content", "--out", "published", "--key", "typo.key")]
    [InlineData(1, "The key '{0}/other.key' did not sign",
        "publish", "--content", "content", "--out", "published", "--key", "other.key")]
    [InlineData(1, "'{0}/content.key.pub' is a public key, but publish needs the private key that signs the content: " +
        "'{0}/content.key'.",
        "publish", "--content", "content", "--out", "published", "--key", "content.key.pub")]
    [InlineData(1, "The folder to publish to, '{0}/content/Assets/published', is inside the content's Assets folder"
        + " '{0}/content/Assets', all of which is bundled, so each version would bundle the ones before:",
        "publish", "--content", "content", "--out", "content/Assets/published", "--key", "content.key")]
    [InlineData(2, "Unknown option '--verbose'. See --help.", "publish", "--verbose")]
    [InlineData(2, "Unknown command 'pubilsh': publish or serve. See --help.", "pubilsh", "--content", "content")]
    [InlineData(2, "Unexpected argument 'again'. See --help.",
        "publish", "--content", "content", "--out", "published", "--key", "content.key", "again")]
    [InlineData(2, "Option '--content' needs a DIR. See --help.", "publish", "--content", "--out", "published", "--key", "k")]
    [InlineData(1, "The key '{0}/content' is the content folder: give a key file outside both the content and the folder to"
        + " publish to.",
        "publish", "--content", "content", "--out", "published", "--key", "content")]
    [InlineData(1, "The key '{0}/published.client-secret.lock' is where serve keeps the client secret of '{0}/published', or its"
        + " lock: give the key another name.",
        "publish", "--content", "content", "--out", "published", "--key", "published.client-secret.lock")]
    [InlineData(1, "'{0}/content.key.pub' is a public key, but publish needs the private key that signs the content.",
        "publish", "--content", "content", "--out", "published", "--key", "content.key.pub.pub")]
    [InlineData(1, "The key '{0}/fresh' is the folder to publish to: give a key file outside both the content and the folder to"
        + " publish to.",
        "publish", "--content", "content", "--out", "fresh", "--key", "fresh")]
    [InlineData(1, "'{0}/content.key.salt' is the client secret that a serve of an earlier release kept; --write-settings names a"
        + " file of its own, such as '{0}/my.json'.",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "content.key.salt")]
    [InlineData(1, "'{0}/linked.json' has another name, a hard link, which would keep the client secret where serve cannot tell:"
        + " take that name away, or name another file.",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "linked.json")]
    [InlineData(2, "Unknown option '--foo'. See --help.", "serve", "--root", "published", "--key", "content.key", "--foo")]
    [InlineData(2, "Option '--port' needs a port from 0 to 65535. See --help.",
        "serve", "--root", "r", "--key", "k", "--port", "70000")]
    [InlineData(2, "Option '--port' needs a port from 0 to 65535. See --help.",
        "serve", "--root", "r", "--key", "k", "--port", "-1")]
    [InlineData(2, "Option '--port' needs a port from 0 to 65535. See --help.",
        "serve", "--root", "r", "--key", "k", "--port", "abc")]
    [InlineData(1, "'{0}/content' is a folder, and a key file is wanted, such as '{0}/content.key', outside the content and the"
        + " folder to publish to.",
        "serve", "--root", "published", "--key", "content")]
    [InlineData(1, "'{0}/content' is a folder; --write-settings names the file to write, such as '{0}/content/my.json'.",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "content")]
    [InlineData(1, "There is no folder '{0}/nowhere' to write the settings '{0}/nowhere/my.json' into.",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "nowhere/my.json")]
    [InlineData(2, "Option '--write-settings' is empty.",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "")]
    [InlineData(1, "There is no folder at '{0}/missing';", "serve", "--root", "missing", "--key", "content.key")]
    [InlineData(1, "'{0}/content' is a content folder, which holds bundles.json and Assets; --root is the folder that publish"
        + " --out wrote.",
        "serve", "--root", "content/", "--key", "content.key")]
    [InlineData(1, "'{0}/published/version/0.6' holds no published version, but '{0}/published', a folder above it, does: give"
        + " that as --root.",
        "serve", "--root", "published/version/0.6", "--key", "content.key")]
    [InlineData(1, "'{0}/bare' holds no published version, which every client needs: publish first.",
        "serve", "--root", "bare", "--key", "content.key")]
    [InlineData(1, "There is no key at '{0}/typo.key', nor", "serve", "--root", "published", "--key", "typo.key")]
    [InlineData(1, "The key '{0}/other.key' did not sign", "serve", "--root", "published", "--key", "other.key")]
    [InlineData(1, "'{0}/bare' holds no bundles.json, which shares the content out into bundles, such as"
        + " {{ \"bundles\": [{{ \"name\": \"boot\", \"tags\": [\"Boot\"], \"paths\": [\"Assets\"] }}] }}; --content is the"
        + " folder that holds Assets and bundles.json.",
        "publish", "--content", "bare", "--out", "published", "--key", "content.key")]
    [InlineData(1, "'{0}/dangling/Assets/gone.txt' is a link to 'nowhere', which is not there.",
        "publish", "--content", "dangling", "--out", "new", "--key", "new.key")]
    [InlineData(1, "The key '{0}/content/Assets/content.key' lies inside the content folder '{0}/content', where anybody",
        "publish", "--content", "content", "--out", "new", "--key", "content/Assets/content.key")]
    [InlineData(1, "The key '{0}/published/content.key' lies inside the folder to publish to '{0}/published', where anybody",
        "publish", "--content", "content", "--out", "published", "--key", "published/content.key", "--replace-key")]
    [InlineData(1, "'{0}/content.key' is the key; --write-settings names a file of its own, such as '{0}/my.json'.",
        "serve", "--root", "published", "--key", "content.key.pub", "--write-settings", "content.key")]
    [InlineData(1, "'{0}/published.client-secret' is the client secret; --write-settings names a file of its own",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "published.client-secret")]
    [InlineData(1, "'{0}/content.key.pub' is the public key; --write-settings names a file of its own",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "content.key.pub")]
    [InlineData(1, "'{0}/published/.signer' lies inside the root '{0}/published', which is served to anyone: --write-settings"
        + " names a file outside it, such as '{0}/my.json'.",
        "serve", "--root", "published/", "--key", "content.key", "--write-settings", "published/.signer")]
    [InlineData(1, "'{0}/damaged.pub' is not a P-256 key in PEM form.", "serve", "--root", "published", "--key", "damaged.pub")]
    [InlineData(1, "'{0}/content' is a folder; --write-settings names the file to write",
        "serve", "--root", "published", "--key", "stale.key", "--write-settings", "content")]
    [InlineData(1, "'{0}/content/Assets/Version.json' is there already, and holds no settings: --write-settings writes a new"
        + " file, or over the settings that it wrote before.",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "content/Assets/Version.json")]
    [InlineData(1, "'{0}/other.key' is there already, and holds no settings:",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "other.key")]
    [InlineData(1, "The settings cannot be written to '/proc/wendrel.json': the file system lets nothing be made there.",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "/proc/wendrel.json")]
    [InlineData(1, "'{0}/moved' has been served with a client secret that is not at '{0}/moved.client-secret': copy it there"
        + " from beside the folder that this one was moved or copied from, or delete '{0}/moved/.client-secret.sha256' to make a"
        + " new one (every client then needs the new settings).",
        "serve", "--root", "moved", "--key", "content.key")]
    [InlineData(1, "'{0}/leaky/Assets/key.bytes' leads to the secret '{0}/content.key', and would be bundled for anybody to"
        + " read: take it out of the content.",
        "publish", "--content", "leaky", "--out", "new", "--key", "content.key")]
    [InlineData(1, "'{0}/blocked/version' is a file, where publish puts the folder '{0}/blocked/version/0.6/Android'.",
        "publish", "--content", "content", "--out", "blocked", "--key", "new.key")]
    [InlineData(1, "The folder '/proc/wendrel-published' cannot be made: the file system lets nothing be made there; the"
        + " published folder is as it was.",
        "publish", "--content", "content", "--out", "/proc/wendrel-published", "--key", "new.key")]
    [InlineData(1, "The key '{0}/keys/content.key' lies inside the content folder '{0}/content', where anybody",
        "publish", "--content", "content", "--out", "new", "--key", "keys/content.key")]
    [InlineData(1, "'{0}/hardy/Assets/key.bytes' is a hard link to the secret '{0}/content.key', and would be bundled",
        "publish", "--content", "hardy", "--out", "new", "--key", "content.key")]
    [InlineData(1, "'{0}/copied/Assets/key.bytes' holds a private key, and would be bundled for anybody to read: take it out of"
        + " the content.",
        "publish", "--content", "copied", "--out", "new", "--key", "content.key")]
    [InlineData(1, "'{0}/exposed/copy.bundle' is a hard link to the secret '{0}/exposed.client-secret', and would be"
        + " served to anybody: take it out of the folder to publish to.",
        "publish", "--content", "content", "--out", "exposed", "--key", "content.key")]
    [InlineData(1, "'{0}/looped/Assets/pub' leads into the folder to publish to, '{0}/looped/published', so each"
        + " version would bundle the ones before: take the link out of the content.",
        "publish", "--content", "looped", "--out", "looped/published", "--key", "content.key")]
    [InlineData(1, "'{0}/gone.key' is a link to 'nowhere/content.key', which is not there: give the key file itself.",
        "publish", "--content", "content", "--out", "new", "--key", "gone.key")]
    [InlineData(1, "'{0}/gone.key' is a link to 'nowhere/content.key', which is not there: give the key file itself.",
        "serve", "--root", "published", "--key", "gone.key")]
    [InlineData(1, "'{0}/gone.key' is a link to 'nowhere/content.key', which is not there, so no folder can be made there.",
        "publish", "--content", "content", "--out", "gone.key", "--key", "new.key")]
    [InlineData(1, "'{0}/linked/version' is a link, where publish keeps a folder of its own: publish follows no link below the"
        + " folder that it publishes to, so put the folder itself there; the published folder is as it was.",
        "publish", "--content", "content", "--out", "linked", "--key", "content.key")]
    [InlineData(1, "\"resourceVersion\"", "publish", "--content", "surrogate", "--out", "new", "--key", "new.key")]
    public async Task A_slip_is_refused_with_one_line_and_changes_nothing(int exitCode, string line, params string[] arguments)
    {
        // Every row gets the same folder, whichever part of it the row uses. Publishing first
        // gives the rows a root, "published", and a key, "content.key", that has really signed it.
        _content.Publish();
        using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            File.WriteAllText(Path.Combine(Folder, "other.key"), other.ExportPkcs8PrivateKeyPem());
            // The private half is the right one and only the public file beside it is wrong. The
            // row that uses this key is refused for its settings path, so the key must get past
            // the checks before that.
            File.Copy(_content.KeyFile, Path.Combine(Folder, "stale.key"));
            File.WriteAllText(Path.Combine(Folder, "stale.key.pub"), other.ExportSubjectPublicKeyInfoPem());

            // One byte of the curve's name, 1.2.840.10045.3.1.7, turned so that it names no curve.
            var damaged = other.ExportSubjectPublicKeyInfo();
            // The eight bytes searched for are the encoded curve name, 2A 86 48 CE 3D 03 01 07.
            // Offset 6 is the byte 01, so the name becomes 1.2.840.10045.3.5.7. The length stays
            // the same, which leaves the surrounding structure readable.
            damaged[damaged.AsSpan().IndexOf(Convert.FromHexString("2A8648CE3D030107")) + 6] = 5;
            // The PEM text is put together by hand from the changed bytes, since a key object can
            // only export a key that it holds.
            File.WriteAllText(Path.Combine(Folder, "damaged.pub"), PemEncoding.WriteString("PUBLIC KEY", damaged));
        }

        // Each added content folder gets this valid version file, so that its row is refused for
        // its own flaw and not for the version.
        var versionFile = File.ReadAllText(Path.Combine(_content.ContentFolder, "Assets/Version.json"));
        foreach (var content in (string[])["bare", "dangling"])
            Directory.CreateDirectory(Path.Combine(Folder, content, "Assets"));
        File.WriteAllText(Path.Combine(Folder, "bare/Assets/Version.json"), versionFile);
        File.WriteAllText(Path.Combine(Folder, "dangling/Assets/Version.json"), versionFile);
        File.WriteAllText(Path.Combine(Folder, "dangling/bundles.json"), BundlesOfAssets);
        // The target is plain text that need not exist. The expected line repeats it as it stands
        // in the link, 'nowhere'.
        File.CreateSymbolicLink(Path.Combine(Folder, "dangling/Assets/gone.txt"), "nowhere");
        Directory.CreateDirectory(Path.Combine(Folder, "leaky/Assets"));
        File.WriteAllText(Path.Combine(Folder, "leaky/Assets/Version.json"), versionFile);
        File.WriteAllText(Path.Combine(Folder, "leaky/bundles.json"), BundlesOfAssets);
        // A relative target counts from the folder of the link: from leaky/Assets, two steps up is
        // the test's folder, where content.key lies.
        File.CreateSymbolicLink(Path.Combine(Folder, "leaky/Assets/key.bytes"), "../../content.key");
        // A link that leads nowhere, used as a key by publish and by serve, and as the folder to
        // publish to. Writing through it must not be tried in any of them.
        File.CreateSymbolicLink(Path.Combine(Folder, "gone.key"), "nowhere/content.key");
        // The file has a field of the settings, so it could pass for settings written before, and
        // its second name is what is left to refuse.
        File.WriteAllText(Path.Combine(Folder, "linked.json"), """{ "CLIENT_SECRET": "" }""");
        // A hard link gives one file two names of equal standing. Link returns 0 when it worked,
        // and the assertion keeps a failed setup from looking like a failed check.
        Assert.Equal(0, Link(Path.Combine(Folder, "linked.json"), Path.Combine(Folder, "linked-too.json")));
        Directory.CreateDirectory(Path.Combine(Folder, "linked"));
        // The target is a proper version folder, so the row shows that publish refuses the link
        // itself, whatever it leads to.
        Directory.CreateSymbolicLink(Path.Combine(Folder, "linked/version"), "../published/version");
        Directory.CreateDirectory(Path.Combine(Folder, "blocked"));
        // A file stands where publish needs a folder, so "version/0.6/Android" cannot be made
        // below it.
        File.WriteAllText(Path.Combine(Folder, "blocked/version"), "");

        // A key through a link and "..": the system takes the ".." from where the link leads.
        Directory.CreateDirectory(Path.Combine(_content.ContentFolder, "Assets/inner"));
        Directory.CreateSymbolicLink(Path.Combine(Folder, "d"), "content/Assets/inner");
        // Followed step by step, "keys" is "d/..", "d" is content/Assets/inner, and so "keys" is
        // content/Assets. The key "keys/content.key" therefore lies inside the content, though its
        // text does not show it.
        Directory.CreateSymbolicLink(Path.Combine(Folder, "keys"), "d/..");
        // These four start out as valid content. The steps after the loop give each folder the one
        // flaw that its row is about.
        foreach (var content in (string[])["hardy", "looped", "surrogate", "copied"])
        {
            Directory.CreateDirectory(Path.Combine(Folder, content, "Assets"));
            File.WriteAllText(Path.Combine(Folder, content, "Assets/Version.json"), versionFile);
            File.WriteAllText(Path.Combine(Folder, content, "bundles.json"), BundlesOfAssets);
        }

        // A hard link has no target to read or follow, so this case can only be told by comparing
        // which file the two names stand for.
        Assert.Equal(0, Link(_content.KeyFile, Path.Combine(Folder, "hardy/Assets/key.bytes")));
        // A copy is a file of its own, tied to the key by no link, so only what it holds can give
        // it away.
        File.Copy(_content.KeyFile, Path.Combine(Folder, "copied/Assets/key.bytes"));
        Directory.CreateDirectory(Path.Combine(Folder, "exposed"));
        // The name follows the rule that serve keeps to: the client secret of a root lies beside
        // it, under the root's name with ".client-secret" added. The folder here is "exposed".
        File.WriteAllText(Path.Combine(Folder, "exposed.client-secret"), "0123456789abcdef0123456789abcdef\n");
        Assert.Equal(0, Link(Path.Combine(Folder, "exposed.client-secret"), Path.Combine(Folder, "exposed/copy.bundle")));
        // From looped/Assets the link leads to looped/published, the --out of its row. That folder
        // does not exist yet, so the check must work on a path that only the publish would make.
        File.CreateSymbolicLink(Path.Combine(Folder, "looped/Assets/pub"), "../published");
        File.WriteAllText(Path.Combine(Folder, "surrogate/Assets/Version.json"), """{ "resourceVersion": "1.0\ud800", "buildId": 1 }""");
        // Copies the published files one by one, so that "moved" has a valid signed version and
        // fails for its client secret alone.
        foreach (var file in Directory.GetFiles(_content.PublishedRoot, "*", SearchOption.AllDirectories))
        {
            var moved = Path.Combine(Folder, "moved", Path.GetRelativePath(_content.PublishedRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(moved)!);
            File.Copy(file, moved);
        }

        // The record says that the folder was served with some client secret, while no
        // "moved.client-secret" lies beside it. A line of 64 hex digits is the form of a SHA-256.
        File.WriteAllText(Path.Combine(Folder, "moved/.client-secret.sha256"), new string('0', 64) + "\n");

        // Has to stay after the last write of the setup and before the run. A step added below it
        // would count as a change made by the command.
        var before = FolderSnapshot.Of(Folder);
        var (exited, output, errors) = await RunAsync(arguments);

        Assert.Equal((exitCode, ""), (exited, output));
        // RunAsync has trimmed the text, so splitting one line gives one part, and Assert.Single
        // fails on a second line or a stack trace. Many rows give only part of the line, hence
        // Contains. The rows go through string.Format, so a brace that is meant as text is doubled
        // in them.
        Assert.Contains(string.Format(line, Folder), Assert.Single(errors.Split('\n')));
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// A named pipe would hold an open for good, and a device would be read until the memory runs out: each is refused at once,
    /// by what it is, with a line that names it. Each is left out of the snapshot, which would read it.
    /// </summary>
    [Theory]
    [InlineData("Assets/a.txt", null, "is a named pipe")]
    [InlineData("bundles.json", null, "is a named pipe")]
    [InlineData("Assets/a.txt", "/dev/zero", "is a device")]
    [InlineData("Assets/a.sprite", "/dev/zero", "is a device")]
    [InlineData("bundles.json", "/dev/zero", "is a device")]
    public async Task Content_that_is_no_regular_file_is_refused_at_once_with_one_line(
        string location, string? device, string what)
    {
        // An earlier version is in place, so the test can also show that it is left as it was.
        _content.Publish();
        // Gives the bundle a sprite and the image that it names, so that the row for
        // Assets/a.sprite replaces a real part of the content.
        _content.Put("a", "Assets/a.sprite", """{ "image": "@a.png" }""").Put("a", "Assets/a.png", "");
        var path = Path.Combine(_content.ContentFolder, location);
        // The place must be empty: neither mkfifo nor CreateSymbolicLink replaces a file that is
        // there.
        File.Delete(path);
        // A null device stands for the named pipe. The mode is written in groups of three bits:
        // 110_000_000 is read and write for the owner only, 600 in octal.
        if (device is null)
            Assert.Equal(0, MakeNamedPipe(path, 0b110_000_000));
        else
            File.CreateSymbolicLink(path, device);
        var before = FolderSnapshot.Of(_content.PublishedRoot);

        var (exitCode, output, errors) =
            await RunAsync("publish", "--content", "content", "--out", "published", "--key", "content.key");

        // The path is expected in full although the command got the relative "content", so the
        // message must name the file by its whole path.
        Assert.Equal((1, "", $"'{path}' {what}, not a regular file."), (exitCode, output, errors));
        Assert.Equal(before, FolderSnapshot.Of(_content.PublishedRoot));
    }

    /// <summary>
    /// A small file that is a named pipe, or a link to a device that never ends, in the place of a key, a secret, a record or the
    /// settings: the process neither waits for a writer nor fills its memory, and says which file it is.
    /// </summary>
    [Theory]
    [InlineData("my.json", "pipe", "'{0}/my.json' is a named pipe, not a regular file.",
        "serve", "--root", "published", "--key", "content.key", "--write-settings", "my.json")]
    [InlineData("published/.client-secret.sha256", "pipe", "'{0}/published/.client-secret.sha256' is a named pipe, not a",
        "serve", "--root", "published", "--key", "content.key")]
    [InlineData("published.client-secret", "pipe", "'{0}/published.client-secret' is a named pipe, not a regular file.",
        "serve", "--root", "published", "--key", "content.key")]
    [InlineData("published.client-secret", "zero", "'{0}/published.client-secret' is a device, not a regular file.",
        "serve", "--root", "published", "--key", "content.key")]
    [InlineData("published/.signer", "pipe", "'{0}/published/.signer' is a named pipe, not a regular file.",
        "serve", "--root", "published", "--key", "content.key")]
    [InlineData("published/.signer", "pipe", "'{0}/published/.signer' is a named pipe, not a regular file.",
        "publish", "--content", "content", "--out", "published", "--key", "content.key")]
    [InlineData("piped.key", "pipe", "'{0}/piped.key' is a named pipe, not a regular file.",
        "serve", "--root", "published", "--key", "piped.key")]
    [InlineData("piped.key", "pipe", "'{0}/piped.key' is a named pipe, not a regular file.",
        "publish", "--content", "content", "--out", "published", "--key", "piped.key")]
    [InlineData("zero.key", "zero", "'{0}/zero.key' is a device, not a regular file.",
        "publish", "--content", "content", "--out", "published", "--key", "zero.key")]
    [InlineData("zero.key", "zero", "'{0}/zero.key' is a device, not a regular file.",
        "serve", "--root", "published", "--key", "zero.key")]
    [InlineData("published.client-secret.lock", "full",
        "'{0}/published.client-secret.lock' holds something, where an empty lock of its own is kept: move it away.",
        "serve", "--root", "published", "--key", "content.key")]
    [InlineData("published.client-secret.lock", "folder",
        "'{0}/published.client-secret.lock' is a folder, where serve keeps the lock of the client secret: take it away.",
        "serve", "--root", "published", "--key", "content.key")]
    [InlineData("published.client-secret.lock", "dangling",
        "'{0}/published.client-secret.lock' is a link, where a lock of its own is kept: take it away.",
        "serve", "--root", "published", "--key", "content.key")]
    public async Task A_small_file_that_is_no_regular_file_is_named_in_one_line(
        string file, string kind, string line, params string[] arguments)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Named pipes and /dev/zero are Linux's here.");
        // Needed by the rows in two ways: it makes the key and the root that they name, and it
        // makes the folder "published", without which the deletion below would throw.
        _content.Publish();
        var path = Path.Combine(Folder, file);
        // Some of these files exist after a publish and others, such as my.json, do not. Deleting
        // a file that is not there does nothing, so one line serves both.
        File.Delete(path);
        // The last branch takes two kinds: "zero" becomes a link to the device, and "dangling" a
        // link to a name that does not exist.
        if (kind == "pipe")
            Assert.Equal(0, MakeNamedPipe(path, 0b110_000_000));
        else if (kind == "folder")
            Directory.CreateDirectory(path);
        else if (kind == "full")
            File.WriteAllText(path, "somebody's words");
        else
            File.CreateSymbolicLink(path, kind == "zero" ? "/dev/zero" : "nowhere");
        var before = FolderSnapshot.Of(Folder);

        // A process that waits on the pipe fails the test once the patience is out, and is killed.
        var (exitCode, output, errors) = await RunAsync(arguments);

        Assert.Equal((1, ""), (exitCode, output));
        // One line that holds the expected text is asked for. A timeout while waiting on the pipe
        // would have thrown before this point.
        Assert.Contains(string.Format(line, Folder), Assert.Single(errors.Split('\n')));
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// A root that holds no version that a client could be served from is refused at the start, not served to clients that would
    /// each be refused.
    /// </summary>
    [Theory]
    [InlineData("the version file", "'{0}/published/version/0.6/Android/Wendrel.official_global.version' is damaged, and names no"
        + " version: publish again, which writes it anew.")]
    [InlineData("the manifest deleted", "'{0}/published/version/0.6/Android/Wendrel.official_global.version' names the version"
        + " {1}, whose manifest '{0}/published/version/0.6/Android/Wendrel.{1}.manifest' is not there: publish again, which"
        + " puts it back.")]
    [InlineData("the manifest cut short", "'{0}/published/version/0.6/Android/Wendrel.{1}.manifest', the manifest of the current"
        + " version, is damaged: publish again, which writes it anew.")]
    [InlineData("a journal", "An earlier publish into '{0}/published' was cut short: publish again, which finishes it or takes it"
        + " back.")]
    [InlineData("a journal folder", "An earlier publish into '{0}/published' was cut short: publish again, which finishes it or"
        + " takes it back.")]
    [InlineData("the version folder a link", "'{0}/published/version' is a link, and serve hands out nothing that a link leads"
        + " to, so no client could be served the version that it leads to: put the folder or the file itself there.")]
    public async Task Serve_refuses_a_root_whose_current_version_no_client_could_take(string damage, string line)
    {
        // The version is part of the manifest's file name and of some expected lines, where it
        // stands for {1}.
        var version = _content.Publish();
        var manifest = Path.Combine(_content.PackageFolder, $"Wendrel.{version}.manifest");
        // Each case breaks one thing in a root that was whole. The row "a journal" has no case of
        // its own and is handled by the default branch.
        switch (damage)
        {
            case "the version file":
                File.WriteAllText(PublishedLayout.VersionFile(_content.PublishedRoot), "not a version!\n");
                break;
            case "the manifest deleted":
                File.Delete(manifest);
                break;
            case "the manifest cut short":
                // Keeps the first 200 bytes. The file is still there under the right name, so only
                // reading it can show the damage. The range throws if the manifest is ever shorter
                // than that.
                File.WriteAllBytes(manifest, File.ReadAllBytes(manifest)[..200]);
                break;
            case "a journal folder":
                // A folder in the journal's place must count as a publish cut short just as the
                // file does, so a check for a file alone would not be enough.
                Directory.CreateDirectory(Path.Combine(_content.PublishedRoot, ".publishing/journal"));
                break;
            case "the version folder a link":
                // The version stays whole and can be reached through the link, so the link is the
                // only reason to refuse the root.
                Directory.Move(Path.Combine(_content.PublishedRoot, "version"), Path.Combine(Folder, "elsewhere"));
                Directory.CreateSymbolicLink(Path.Combine(_content.PublishedRoot, "version"), Path.Combine(Folder, "elsewhere"));
                break;
            default:
                Directory.CreateDirectory(Path.Combine(_content.PublishedRoot, ".publishing"));
                File.WriteAllText(Path.Combine(_content.PublishedRoot, ".publishing/journal"), "");
                break;
        }

        var before = FolderSnapshot.Of(Folder);

        // The settings file is asked for so that the snapshot also shows whether it was written
        // before the root was checked.
        var refused = await RunAsync("serve", "--root", "published", "--key", "content.key", "--write-settings", "my.json");

        // Compared whole, not in part, so the advice on what to do next is pinned too. Format
        // ignores {1} in the rows that do not use it.
        Assert.Equal((1, "", string.Format(line, Folder, version)), refused);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// The record of the signer put back from a backup taken before the key was replaced: neither it nor the current manifest
    /// outvotes the other, for the replaced key and the new one alike, until a publish with --replace-key signs the folder anew.
    /// </summary>
    [Fact]
    public async Task A_record_of_the_signer_from_before_the_key_was_replaced_is_refused_with_every_key()
    {
        var version = _content.Publish();
        var record = Path.Combine(_content.PublishedRoot, ".signer");
        // At this time the record names content.key. It is put back below, after new.key has
        // signed the folder.
        var backup = File.ReadAllBytes(record);
        string[] replace = ["publish", "--content", "content", "--out", "published", "--key", "new.key", "--replace-key"];
        // The content is unchanged, so this signs the same version again under another key, and
        // the manifest keeps its name.
        Assert.Equal(0, (await RunAsync(replace)).ExitCode);
        File.WriteAllBytes(record, backup);
        var before = FolderSnapshot.Of(Folder);

        var line = $"'{record}' names another key than the one that signed the current manifest"
            + $" '{_content.PackageFolder}/Wendrel.{version}.manifest', so one of them is not of the same time as the other: put"
            + " back the one that is, or publish with --replace-key to sign the folder anew.";
        // content.key agrees with the record and new.key with the manifest. If either command
        // asked only one of the two, one of these keys would get through.
        foreach (var key in (string[])["content.key", "new.key"])
        {
            Assert.Equal((1, "", line), await RunAsync("publish", "--content", "content", "--out", "published", "--key", key));
            Assert.Equal((1, "", line), await RunAsync("serve", "--root", "published", "--key", key));
        }

        // One snapshot covers all four refused runs, since none of them may change anything.
        Assert.Equal(before, FolderSnapshot.Of(Folder));
        // The pattern leaves the error text out of the comparison. The same arguments as before
        // must now settle the disagreement and give the same version.
        Assert.Equal((0, version), await RunAsync(replace) is var (exitCode, output, _) ? (exitCode, output) : default);
        // Reads the manifest with the new public key. There is nothing to assert, as the test
        // passes if Read returns.
        ManifestFile.Read(
            File.ReadAllBytes(Path.Combine(_content.PackageFolder, $"Wendrel.{version}.manifest")),
            File.ReadAllText(Path.Combine(Folder, "new.key.pub")), "Wendrel", version);
    }

    /// <summary>
    /// A publish with another key while serve runs, as a backup from before a replaced key put back would be: the clients of
    /// the serve's key are told of no version that they would refuse, and serve says so once, and again once it is signed.
    /// </summary>
    [Fact]
    public async Task A_running_serve_hands_out_only_a_version_that_its_key_signed_and_says_when_that_changes()
    {
        var version = _content.Publish();
        using var server = Start(["serve", "--root", "published", "--key", "content.key", "--write-settings", "my.json"]);
        try
        {
            var address = (await server.StandardOutput.ReadLineAsync().WaitAsync(Patience))!["Serving at ".Length..];
            // The reading starts at once and is awaited only after the server has ended. Meanwhile
            // it keeps the error pipe empty, so serve cannot block on its own messages.
            var errors = server.StandardError.ReadToEndAsync();
            var secret = $"{JsonNode.Parse(File.ReadAllText(Path.Combine(Folder, "my.json")))!["CLIENT_SECRET"]}";
            // The request is signed with the MD5 of the time, a dot and the client secret. The
            // time here is 1, so the text is "1." followed by the secret from the settings file.
            var query = $"{address}/api/version/get?channel=official_global&platform=Android&time=1&md5="
                + QelLibs.HashUtils.GetMd5($"1.{secret}");
            using var http = new HttpClient();
            // Parsing the answer and writing it out again gives one fixed layout, indented and
            // with a space after each colon, which the search for version_hash below relies on.
            async Task<string> HandedOut() => $"{JsonNode.Parse(await (await http.GetAsync(query)).Content.ReadAsStringAsync())}";

            var signed = await HandedOut();
            Assert.Contains($"\"version_hash\": \"{version}\"", signed);
            // The same content is signed with another key, so the version keeps its name and only
            // the signature tells the clients' key apart from this one.
            new Publisher(_content.ContentFolder, _content.PublishedRoot, Path.Combine(Folder, "new.key")) { ReplacesKey = true }
                .Publish();
            // Both sides are parsed and written in compact form before they are compared, so
            // spaces do not matter. The code 404 is a field of the answer's body.
            var nothing = """{ "code": 404, "msg": "nothing is published for this platform and channel" }""";
            Assert.Equal(JsonNode.Parse(nothing)!.ToJsonString(), JsonNode.Parse(await HandedOut())!.ToJsonString());
            // Asked twice on purpose: the second request must get the same answer but add no
            // second message, which the list of four lines below checks.
            Assert.Equal(JsonNode.Parse(nothing)!.ToJsonString(), JsonNode.Parse(await HandedOut())!.ToJsonString());
            new Publisher(_content.ContentFolder, _content.PublishedRoot, _content.KeyFile) { ReplacesKey = true }.Publish();
            // The whole answer is compared with the first one, so no trace of the time between may
            // be left in it.
            Assert.Equal(signed, await HandedOut());
            var versionFile = PublishedLayout.VersionFile(_content.PublishedRoot);
            // Damages only the version file. Writing the version back then brings the answer back
            // with no new publish and no restart.
            File.WriteAllText(versionFile, "not a version!\n");
            Assert.Equal(JsonNode.Parse(nothing)!.ToJsonString(), JsonNode.Parse(await HandedOut())!.ToJsonString());
            File.WriteAllText(versionFile, version);
            Assert.Equal(signed, await HandedOut());

            // The server has to end before its messages can be compared, because the error stream
            // is read to its end.
            Assert.Equal(0, SendSignal(server.Id, SIGTERM));
            await server.WaitForExitAsync().WaitAsync(Patience);
            var holds = $"'{_content.PublishedRoot}' now holds the version {version} of Android, which the key that this"
                + $" serve hands out, read from '{_content.KeyFile}',";
            // Four changes, four lines in this order: signed by another key, signed again, version
            // file damaged, version file restored. The repeated request in between adds none.
            Assert.Equal(
                [
                    $"{holds} did not sign: clients are told that nothing is published until a version that the key signed is"
                    + " there again.",
                    $"{holds} signed: clients are told of it again.",
                    $"'{_content.PublishedRoot}' now holds no version of Android to hand out, since '{versionFile}' is gone, is"
                    + " damaged, or is no regular file reached through no link: clients are told that nothing is published until a"
                    + " version that the key signed is there again.",
                    $"{holds} signed: clients are told of it again.",
                ],
                (await errors).Trim().Split('\n'));
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
        }
    }

    /// <summary>
    /// A secret named through a link to its folder is the secret, on a first start, before the client secret is there, as on
    /// any other: the settings are never written over it.
    /// </summary>
    [Theory]
    [InlineData("published.client-secret", "the client secret")]
    [InlineData("content.key", "the key")]
    [InlineData("content.key.pub", "the public key")]
    [InlineData("published/.client-secret.sha256", "inside the root")]
    public async Task Settings_named_through_a_linked_folder_are_never_written_over_a_secret(string file, string what)
    {
        // Publish alone makes no client secret, so in its row the settings path names a file that
        // does not exist yet, and a check for an existing file could not catch it.
        _content.Publish();
        using var elsewhere = new TempFolder();
        var linked = elsewhere.PathOf("lnk");
        // The link leads to the whole test folder, so "lnk/content.key" is the real key, although
        // its text has no folder in common with the one that --key gives.
        Directory.CreateSymbolicLink(linked, Folder);
        var before = FolderSnapshot.Of(Folder);

        var settings = Path.Combine(linked, file);
        var (exitCode, output, errors) =
            await RunAsync("serve", "--root", "published", "--key", "content.key", "--write-settings", settings);

        Assert.Equal((1, ""), (exitCode, output));
        // The message must quote the path as the user typed it, through the link, and not the
        // place that it leads to. A path in the root is worded differently from one that is a
        // secret itself.
        Assert.StartsWith($"'{settings}' {(what == "inside the root" ? "lies inside the root" : $"is {what};")}", errors);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// A limit on a file's size, set in the shell that starts the publish, makes its write of a large bundle fail for real, as a
    /// full disk would.
    /// </summary>
    [Fact]
    public async Task A_write_that_the_system_refuses_is_one_line_that_names_the_file_and_changes_nothing()
    {
        _content.Publish();
        // 8 << 20 is 8 MiB. Bash counts the limit below in blocks of 1024 bytes, so 4096 of them
        // are 4 MiB, and a bundle of this noise is meant to be larger than that.
        _content.Put("a", "Assets/large.bin", TestContent.Noise(8 << 20, 1));
        var before = FolderSnapshot.Of(Folder);

        // Passing the limit normally kills a process with the signal XFSZ. Ignoring it in the
        // shell is inherited through exec, so the write returns an error that publish can report.
        // exec also makes dotnet take the shell's place, so a kill reaches dotnet itself.
        var (exitCode, output, errors) = await RunInShellAsync(
            // The runtime's own double mapping of code would pass the limit too.
            $"ulimit -f 4096; trap '' XFSZ; DOTNET_EnableWriteXorExecute=0 exec dotnet '{typeof(Publisher).Assembly.Location}' publish --content content"
            + " --out published --key new.key --replace-key");

        Assert.Equal((1, ""), (exitCode, output));
        // The bundle's name is 64 hex digits that the test does not know, so the line is matched
        // by a pattern. Regex.Escape keeps characters in the path from being read as pattern
        // signs.
        Assert.Matches(
            $"^'{Regex.Escape(_content.PackageFolder)}/[0-9a-f]{{64}}\\.bundle' cannot be written: it would pass the system's limit"
            + " on a file's size; the published folder is as it was\\.$",
            errors);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// The signal comes once the publish has begun to write, while it has many bundles left: it stops at its next step, and
    /// takes back what it wrote, the key pair that it was to make included.
    /// </summary>
    [Theory]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGTERM, "SIGTERM")]
    public async Task A_signal_stops_a_publish_with_one_line_and_changes_nothing(int signal, string name)
    {
        _content.Publish();
        // Forty bundles of 1 MiB each keep the publish busy long enough for a signal to reach it
        // while it is still writing.
        for (var i = 0; i < 40; i++)
            _content.Put($"b{i}", $"Assets/b{i}.bin", TestContent.Noise(1 << 20, i));
        var before = FolderSnapshot.Of(Folder);

        // There is no using here, because RunAsync below takes the process over and disposes it.
        var process = Start(["publish", "--content", "content", "--out", "published", "--key", "new.key", "--replace-key"]);
        // Started before the signal is sent, so that the output is already being read while the
        // test waits for the right moment.
        var run = RunAsync(process);
        var staging = Path.Combine(_content.PublishedRoot, ".publishing");
        // The staging folder is the sign that writing has begun. The loop looks every 5 ms and
        // counts its own delays, so it gives up after 12,000 rounds, which is 60 seconds of delay,
        // and sends the signal anyway.
        for (var waited = TimeSpan.Zero; !Directory.Exists(staging) && waited < Patience; waited += TimeSpan.FromMilliseconds(5))
            await Task.Delay(5);
        Assert.Equal(0, SendSignal(process.Id, signal));

        // 128 plus the signal's number: 130 for SIGINT, 143 for SIGTERM. Nothing may be on
        // standard output, where a version would mean that it was published.
        Assert.Equal((128 + signal, "", $"{name} has stopped the publish; the published folder is as it was."), await run);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// A signal that comes once the version is out, while the process ends, changes nothing: the publish has ended as
    /// published, and its exit code says so.
    /// </summary>
    [Theory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    public async Task A_signal_once_the_version_is_out_leaves_the_publish_published(int signal)
    {
        _content.Publish();
        // Where the signal falls in the ending of the process differs from run to run, so the test
        // tries three times.
        for (var round = 0; round < 3; round++)
        {
            // New text in each round makes a new version, so the version file cannot match merely
            // because of the round before.
            _content.Put("b", "Assets/More/b.txt", $"round {round}");
            using var process = Start(["publish", "--content", "content", "--out", "published", "--key", "content.key"]);
            // The version on standard output is the sign that it is out. The signal is sent right
            // after it, while the process may still be ending.
            var version = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            Assert.Equal(0, SendSignal(process.Id, signal));
            await process.WaitForExitAsync().WaitAsync(Patience);

            // The exit code must be 0 and not 128 plus the signal's number, and the version file
            // must hold the version that was printed.
            Assert.Equal((0, version), (process.ExitCode, File.ReadAllText(PublishedLayout.VersionFile(_content.PublishedRoot))));
        }
    }

    /// <summary>
    /// A publish of a next version, with a new key, killed at random moments: the clients are served the version before or the
    /// whole new one, and the publish after finds all that it needs and leaves nothing of the killed one.
    /// </summary>
    [Fact]
    public async Task A_publish_killed_at_any_moment_leaves_a_whole_version_and_the_next_publish_no_stray_file()
    {
        var first = _content.Publish();
        for (var i = 0; i < 40; i++)
            _content.Put($"b{i}", $"Assets/b{i}.bin", TestContent.Noise(1 << 20, i));
        string[] publish =
            ["publish", "--content", "content", "--out", "published", "--key", "new.key", "--replace-key"];
        // Times one full publish of the same content into a folder of its own, so the kills can be
        // spread over the length of a real run on this machine without touching "published".
        var timer = Stopwatch.StartNew();
        Assert.Equal(0, (await RunAsync("publish", "--content", "content", "--out", "scratch", "--key", "scratch.key")).ExitCode);
        var publishTime = (int)timer.ElapsedMilliseconds;

        var versionFile = PublishedLayout.VersionFile(_content.PublishedRoot);
        // A fixed seed gives the same sequence of fractions in each run. The actual delays still
        // depend on the measured time.
        var random = new Random(7);
        for (var kill = 0; kill < 8; kill++)
        {
            using var process = Start(publish);
            // With a measured time of 2000 ms the delay lies from 500 to 1999 ms. The first
            // quarter is left out, since the process is likely to be still starting then.
            await Task.Delay(random.Next(publishTime / 4, publishTime));
            // Kill ends the process at once, so it gets no chance to take anything back. What is
            // on the disk must be enough for the next publish.
            process.Kill();
            await process.WaitForExitAsync();

            // The public key's file is written from the private key once the version is published: a kill may come between.
            var current = File.ReadAllText(versionFile);
            // The new key is read only if the version has changed. Before that, new.key may not be
            // there at all.
            using var newKey = ECDsa.Create();
            if (current != first)
                newKey.ImportFromPem(File.ReadAllText(Path.Combine(Folder, "new.key")));

            // The version in the version file decides which key must have signed its manifest: the
            // old one for the first version, the new one for the other.
            var publicKeyPem = current == first ? _content.PublicKeyPem : newKey.ExportSubjectPublicKeyInfoPem();
            var manifest = ManifestFile.Read(
                File.ReadAllBytes(Path.Combine(_content.PackageFolder, $"Wendrel.{current}.manifest")), publicKeyPem, "Wendrel", current);
            // The version that clients are told of must be whole, so each bundle that its manifest
            // lists is checked on disk.
            Assert.All(manifest.Bundles, bundle =>
                Assert.True(BundleFile.IsIntact(bundle, Path.Combine(_content.PackageFolder, bundle.FileName))));
            // Once the new version is out, another round would publish the same content again and
            // no longer catch the change from one version to the next.
            if (current != first)
                break;
        }

        // This one runs undisturbed, and must finish or take back whatever the last kill left
        // behind.
        var (exitCode, version, _) = await RunAsync(publish);
        Assert.Equal(0, exitCode);
        // The text ".publish" matches both the staging folder ".publishing" and the lock
        // ".publish.lock", so neither may remain after a publish that has ended well.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(Folder, "*", SearchOption.AllDirectories),
            path => path.Contains(".publish") || path.EndsWith(".partial") || path.EndsWith(".tmp"));
        // The forty bundles b0 to b39 and the bundle "a", whose content is the same in both
        // versions. A higher count would mean that a killed run left a bundle behind.
        Assert.Equal(41, Directory.GetFiles(_content.PackageFolder, "*.bundle").Length);
        Assert.Equal(version, File.ReadAllText(versionFile));
    }

    /// <summary>
    /// Whoever can write the out folder can write what a publish finds there: a journal of a publish that was cut short, the
    /// staging folder, the lock. Each row is refused with one line before anything is touched, inside the folder or outside it
    /// ("victim", beside it, holds a file of each kind that a journal could name).
    /// </summary>
    [Theory]
    [InlineData("a null path", "is damaged (")]
    [InlineData("an empty path", "names '' as a target, which is none of publish's files")]
    [InlineData("a NUL", "as a target, which is none of publish's files")]
    [InlineData("an absolute target", "as a target, which is none of publish's files")]
    [InlineData("a target above", "names '../victim/x.bundle' as a target, which is none of publish's files")]
    [InlineData("a target outside the layout", "names 'version/0.6/Android/notes.txt' as a target, which is none")]
    [InlineData("a backup outside", "names a staged file or a backup that is not a numbered file of the staging folder")]
    [InlineData("a folder outside", "names '../victim' as a folder to make, which is none of publish's folders")]
    [InlineData("a key partial elsewhere", "names a key, or the key's partial file beside it, that publish would not have made")]
    [InlineData("a link as the journal", "is a link, not a file of publish's own")]
    [InlineData("a named pipe as the journal", "is not a regular file")]
    [InlineData("a link to a device as the journal", "is a link, not a file of publish's own")]
    [InlineData("a journal of 100 MB", "holds more than 4194304 bytes")]
    [InlineData("an unknown field", "is damaged (")]
    [InlineData("a staging folder that is a link",
        "'{0}/published/.publishing' is a link, where publish keeps a folder of its own")]
    [InlineData("a stranger in the staging folder", "'{0}/published/.publishing/notes.txt' is none of publish's own files")]
    [InlineData("a lock that is a dangling link", "'{0}/published/.publish.lock' is a link, where publish keeps the lock")]
    [InlineData("a named pipe as the version file",
        "'{0}/published/version/0.6/Android/Wendrel.official_global.version' is a named pipe, not a regular file.")]
    public async Task A_journal_or_staging_folder_that_is_not_publish_s_own_is_refused_and_nothing_is_touched(
        string what, string line)
    {
        _content.Publish();
        // The changed content gives the publish something to do, so that a refusal is not mistaken
        // for a run with no work.
        _content.Put("a", "Assets/a.txt", "changed");
        var victim = Path.Combine(Folder, "victim");
        Directory.CreateDirectory(victim);
        File.WriteAllText(Path.Combine(victim, "x.bundle"), "a file outside");
        // Has the form of a partial file of the key, so the row that names it in the journal
        // cannot be refused for the name alone, only for the folder.
        File.WriteAllText(Path.Combine(victim, ".content.key.abcdefgh.ijk.partial"), "a partial outside");
        // The journal will carry the true hash of the file outside. A check of hashes alone would
        // accept it, so the rows show that the paths are checked as well.
        var victimHash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(victim, "x.bundle"))));
        var staging = Path.Combine(_content.PublishedRoot, ".publishing");
        var journal = Path.Combine(staging, "journal");
        Directory.CreateDirectory(staging);
        // The staged file that the journal's move refers to by its number. It is present in the
        // rows with a journal, so it gives them no second reason for refusal.
        File.WriteAllText(Path.Combine(staging, "0"), "staged");

        // Only the rows about the target put a wrong one in. The others get a bundle name in the
        // version's folder, so that each row has a single flaw.
        var target = what switch
        {
            "a null path" => null,
            "an empty path" => "",
            "a NUL" => "version/0.6/Android/a\0.bundle",
            "an absolute target" => Path.Combine(victim, "x.bundle"),
            "a target above" => "../victim/x.bundle",
            "a target outside the layout" => "version/0.6/Android/notes.txt",
            _ => "version/0.6/Android/x.bundle",
        };
        // Other rows have null here. In this one the key's path is right and only the partial file
        // lies elsewhere.
        var key = what == "a key partial elsewhere"
            ? new JsonObject
            {
                ["Path"] = _content.KeyFile,
                ["Partial"] = "../victim/.content.key.abcdefgh.ijk.partial",
                ["Sha256"] = victimHash,
                ["Proof"] = "AAAA",
            }
            : null;
        // The fields of one move as a journal holds them. A C# null becomes a JSON null, which is
        // how the row "a null path" gets its target.
        var move = new JsonObject
        {
            ["Target"] = target,
            ["Staged"] = "0",
            ["Backup"] = what == "a backup outside" ? "../../victim/x.bundle" : null,
            ["Sha256"] = victimHash,
            ["OldSha256"] = null,
        };
        // The value does not matter in this row. A journal with a field that publish does not
        // write must be refused as damaged.
        if (what == "an unknown field")
            move["Source"] = "/";

        var text = new JsonObject
        {
            ["Device"] = null,
            ["Inode"] = null,
            ["Moves"] = new JsonArray(move),
            ["Folders"] = what == "a folder outside" ? new JsonArray("../victim") : new JsonArray(),
            ["Commit"] = 0,
            ["Key"] = key,
        }.ToJsonString();
        // Each row starts with this regular file. The switch below then changes the kind of file
        // or its surroundings, and has nothing to do for rows whose flaw is in the text.
        File.WriteAllText(journal, text);

        switch (what)
        {
            case "a link as the journal":
                // The journal is moved and then linked to, so its text can still be read through
                // the link, and being a link is what is wrong with it.
                File.Move(journal, Path.Combine(victim, "journal"));
                File.CreateSymbolicLink(journal, Path.Combine(victim, "journal"));
                break;
            case "a named pipe as the journal":
                File.Delete(journal);
                // Mode 644: the owner may read and write and others may read, so permission is not
                // what stops the publish from opening it.
                Assert.Equal(0, MakeNamedPipe(journal, 0b110_100_100));
                break;
            case "a link to a device as the journal":
                File.Delete(journal);
                File.CreateSymbolicLink(journal, "/dev/zero");
                break;
            case "a journal of 100 MB":
                // Setting the length makes a file of 104,857,600 bytes without writing them, far
                // above the bound of 4,194,304 in the expected line.
                using (var large = File.OpenWrite(journal))
                    large.SetLength(100 << 20);
                break;
            case "a staging folder that is a link":
                File.Move(journal, Path.Combine(victim, "journal"));
                File.Move(Path.Combine(staging, "0"), Path.Combine(victim, "0"));
                // This deletes an empty folder only, so both files have to be moved out first.
                // They go to "victim", where the link then shows them again under the same names.
                Directory.Delete(staging);
                Directory.CreateSymbolicLink(staging, victim);
                break;
            case "a stranger in the staging folder":
                File.WriteAllText(Path.Combine(staging, "notes.txt"), "");
                break;
            case "a lock that is a dangling link":
                // "made.lock" does not exist. Opening the lock through the link would create it in
                // "victim", and the snapshot would then show a new file there.
                File.CreateSymbolicLink(Path.Combine(_content.PublishedRoot, ".publish.lock"), Path.Combine(victim, "made.lock"));
                break;
            case "a named pipe as the version file":
                // This row is about the version file alone, so the staging folder with its journal
                // is taken away first. Otherwise the publish would be dealing with the journal.
                Directory.Delete(staging, recursive: true);
                File.Delete(PublishedLayout.VersionFile(_content.PublishedRoot));
                Assert.Equal(0, MakeNamedPipe(PublishedLayout.VersionFile(_content.PublishedRoot), 0b110_100_100));
                break;
        }

        var before = FolderSnapshot.Of(Folder);
        var (exitCode, output, errors) = await RunAsync(
            "publish", "--content", "content", "--out", "published", "--key", "content.key");

        Assert.Equal((1, ""), (exitCode, output));
        // A row that begins with a quote holds its own path and is formatted as it is. Any other
        // row is the end of a sentence about the journal, so the common beginning is put before
        // it.
        var expected = line.StartsWith('\'') ? string.Format(line, Folder)
            : $"The journal '{journal}', which a publish that was cut short left, {line}";
        // Only the part before " as a target" is compared at the start of the line. Two rows, the
        // NUL and the absolute path, do not spell out the target, which would stand just there.
        Assert.StartsWith(expected.Split(" as a target")[0], Assert.Single(errors.Split('\n')));
        // Checks the rest of the row: the text after its last {0}, or the whole row if it has
        // none. For the NUL and the absolute path this is what pins the reason for the refusal.
        Assert.Contains(line.Split("{0}")[^1], errors);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// Makes a hard link, a second name for the same file, in the order existing name, new name. It
    /// returns 0 on success and -1 on failure, with no exception, so callers assert the 0. Both
    /// names must be on one file system.
    /// </summary>
    [DllImport("libc", EntryPoint = "link", CharSet = CharSet.Ansi)]
    private static extern int Link(string existing, string made);

    /// <summary>
    /// The system takes the bits of the process's umask away from the mode. It returns 0 on success
    /// and fails if the path exists, which is why the tests delete the file first.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", CharSet = CharSet.Ansi)]
    private static extern int MakeNamedPipe(string path, uint mode);

    /// <summary>
    /// Under limits of open files from low to common, and one whose soft limit lies far under its hard one, which is raised;
    /// the runtime's own files take about a hundred.
    /// </summary>
    [Theory]
    [InlineData("256", 356)]
    [InlineData("64:4096", 600)]
    [InlineData("128", 600)]
    [InlineData("512", 600)]
    public async Task A_flood_of_idle_connections_is_let_go_and_serve_answers_again(string openFileLimit, int connections)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The open-file limit is lowered with prlimit.");
        _content.Publish();
        // prlimit sets the limit and then becomes the command, so killing this process kills the
        // server. One number sets the soft and the hard limit, and "64:4096" sets them apart. The
        // paths are given in full because no working directory is set here.
        using var server = Process.Start(new ProcessStartInfo(
            "prlimit",
            [$"--nofile={openFileLimit}", "dotnet", typeof(Publisher).Assembly.Location,
                "serve", "--root", _content.PublishedRoot, "--key", _content.KeyFile])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var flood = new List<TcpClient>();
        try
        {
            var greeting = await server.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            var errors = server.StandardError.ReadToEndAsync();
            // No greeting means that serve has ended, so the error stream ends too and its text
            // can be put into the failure message.
            if (greeting is null)
                Assert.Fail($"serve ended at its start: {await errors}");

            var address = new Uri(greeting["Serving at ".Length..]);
            for (var connection = 0; connection < connections; connection++)
            {
                // The client goes into the list before it connects, so the finally block also
                // disposes one whose connection fails.
                flood.Add(new TcpClient());
                await flood[^1].ConnectAsync(IPAddress.Loopback, address.Port).WaitAsync(Patience);
            }

            // Those over the bound are closed as they come, and the others once they have idled.
            await Task.WhenAll(flood.Select(async connection =>
            {
                // Either end of a connection counts as being let go: a read that gives 0 bytes
                // when it is closed, or an IOException when it is reset. A connection that stays
                // open runs into the TimeoutException, which is not caught and fails the test.
                try
                {
                    await connection.GetStream().ReadAsync(new byte[1]).AsTask().WaitAsync(Patience);
                }
                catch (IOException)
                {
                }
            }));
            if (server.HasExited)
                Assert.Fail($"serve ended with {server.ExitCode}: {await errors}");

            // The request comes from a new client on a new connection, after the flood has been
            // let go, so an answer shows that serve has files to open again.
            using var http = new HttpClient();
            var version = await http.GetAsync(
                $"{TestContent.PackageAddress($"http://{address.Authority}")}/Wendrel.official_global.version");
            // Fetching the version file needs a socket and a file at once, so it tests the limit
            // from both sides.
            Assert.Equal(HttpStatusCode.OK, version.StatusCode);
            Assert.False(server.HasExited);
        }
        finally
        {
            // The test's own ends of the connections stay open until here. The server had to free
            // its ends by itself.
            flood.ForEach(connection => connection.Dispose());
            if (!server.HasExited)
                server.Kill();
        }
    }

    /// <summary>Under a limit this low the runtime's own start would fail, in its own words, at its next file.</summary>
    [Theory]
    [InlineData("serve", 40)]
    [InlineData("serve", 110)]
    [InlineData("publish", 64)]
    public async Task A_tool_refuses_to_start_where_the_open_file_limit_leaves_too_few(string command, int openFileLimit)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The open-file limit is lowered with prlimit.");
        _content.Publish();
        var before = FolderSnapshot.Of(Folder);
        // Serve is asked to write settings, so that the snapshot would show it if it went to work
        // before it looked at the limit.
        string[] arguments = command == "serve"
            ? ["serve", "--root", _content.PublishedRoot, "--key", _content.KeyFile, "--write-settings", "my.json"]
            : ["publish", "--content", _content.ContentFolder, "--out", _content.PublishedRoot, "--key", _content.KeyFile];

        var (exitCode, output, errors) = await RunAsync(Process.Start(new ProcessStartInfo(
            "prlimit", [$"--nofile={openFileLimit}", "dotnet", typeof(Publisher).Assembly.Location, .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        })!);

        Assert.Equal((1, ""), (exitCode, output));
        // The limit that was set must be in the line. The number that is needed is left open, as
        // it may change with what the tools open.
        Assert.Matches($"^The process may open only {openFileLimit} files, too few to {command}: raise the limit \\(ulimit -n\\)"
            + " to [0-9]+ or more\\.$", errors.TrimEnd());
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// Despite its name in libc, kill only sends the signal. It returns 0 when it was sent, and
    /// what the process does with it is checked by the caller.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int processId, int signalNumber);

    /// <summary>
    /// Runs the assembly that holds Publisher through dotnet. The arguments go over as a list with
    /// no shell between, so an empty one or one with spaces arrives as it is. The caller owns the
    /// process and has to stop it.
    /// </summary>
    private Process Start(string[] arguments) => Process.Start(
        new ProcessStartInfo("dotnet", [typeof(Publisher).Assembly.Location, .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        })!;

    /// <summary>
    /// For what only a shell can set, such as ulimit and trap. The command is one text that bash
    /// takes apart, so paths in it need their own quotes.
    /// </summary>
    private Task<(int ExitCode, string Output, string Errors)> RunInShellAsync(string command) => RunAsync(Process.Start(
        new ProcessStartInfo("bash", ["-c", command])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        })!);

    private Task<(int ExitCode, string Output, string Errors)> RunAsync(params string[] arguments) => RunAsync(Start(arguments));

    /// <summary>
    /// Takes over a started process: it reads it to its end, disposes it, and kills it if anything
    /// goes wrong on the way. Callers must not dispose it themselves.
    /// </summary>
    private static async Task<(int ExitCode, string Output, string Errors)> RunAsync(Process started)
    {
        using var process = started;
        try
        {
            // Both streams are read at the same time. Reading one after the other could hang for
            // good, with the process blocked on the full pipe of the stream that is not being
            // read.
            var output = await Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync())
                .WaitAsync(Patience);
            await process.WaitForExitAsync();
            // Trimming takes the line break off the end, so tests can compare with a bare line or
            // an empty text. Blank lines at either end are therefore not noticed.
            return (process.ExitCode, output[0].Trim(), output[1].Trim());
        }
        finally
        {
            // A serve that should have been refused runs until it is stopped.
            if (!process.HasExited)
                process.Kill();
        }
    }
}
