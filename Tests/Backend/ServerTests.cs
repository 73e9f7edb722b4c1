/*
 * Runs BackendServer on temporary published folders and checks over HTTP, and through files on
 * disk, what it hands out and what it refuses. xUnit makes a new instance for each test case, so
 * InitializeAsync gives each one its own content, key and running server, with nothing published
 * yet; a test publishes when it needs files. Tests about the client secret start further servers
 * on the same or another root and compare the secrets in their settings. The secret lies beside
 * the root in a ".client-secret" file, and its hash inside the root.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Qel.Testing;
using QelLibs;

namespace Backend.Tests;

public sealed class ServerTests : IAsyncLifetime
{
    private const string VersionQuery = "/api/version/get?version=0.6.6&channel=official_global&platform=Android&mode=official";
    private const string ChannelQuery = "/api/channel/get?channel=official_global";

    /// <summary>
    /// Bounds the requests that could hang, so that a server stuck on a pipe fails the test instead
    /// of stalling the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The range test counts on this size: its expected offsets and totals assume a single bundle
    /// of 200000 bytes.
    /// </summary>
    private readonly TestContent _content = new TestContent().Put("a", "Assets/a.bin", TestContent.Noise(200_000, 1));
    private readonly HttpClient _http = new();
    /// <summary>
    /// Both fields are null until InitializeAsync has run, and Signature reads the settings, so
    /// neither can be used in a constructor or field initializer.
    /// </summary>
    private BackendServer _server = null!;
    private JsonNode _settings = null!;

    /// <summary>
    /// The digest is taken over the time, a dot and the client secret, and not over the rest of the
    /// query, so one signature fits different requests. It must stay at the end: a test below cuts
    /// the last 32 characters off as the bare digest.
    /// </summary>
    private string Signature => $"&time=1700000000000&md5={HashUtils.GetMd5($"1700000000000.{_settings["CLIENT_SECRET"]}")}";

    public async ValueTask InitializeAsync()
    {
        // The key is there before anything is published, as a publisher's own key is; only a publish makes one.
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
            File.WriteAllText(_content.KeyFile, key.ExportPkcs8PrivateKeyPem());

        // The settings are read once, before any publish. They already hold the public key because
        // the private key file is there.
        _server = await BackendServer.StartAsync(_content.PublishedRoot, _content.KeyFile);
        _settings = JsonNode.Parse(_server.SettingsJson)!;
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first, as it works on the folder that the content owns.
        await _server.DisposeAsync();
        _http.Dispose();
        _content.Dispose();
    }

    [Fact]
    public async Task The_settings_lead_through_all_three_services_to_the_published_files()
    {
        // The chain starts with the settings alone: the country found here must be among the
        // regions of the channel reply, and that reply gives the addresses for the steps that
        // follow.
        var country = (string?)(await GetJsonAsync($"{_settings["IP_LOCATION_URL"]}"))["countryCode"];
        var channel = await GetJsonAsync($"{_settings["RECORD_URL"]}{ChannelQuery}{Signature}");
        var region = Assert.Single(channel["data"]!.AsArray())!.AsObject();
        Assert.Equal(0, (int)channel["code"]!);
        Assert.Contains(country, region["regions"]!.AsArray().GetValues<string>());
        Assert.True(JsonNode.DeepEquals(_settings["REGIONS"], channel["data"]));
        // A member that is null or an empty string turns into "" here and is not counted, so
        // blanking one of the region's addresses fails the test.
        Assert.Equal(18, region.Count(member => $"{member.Value}" != ""));

        var versionAddress = $"{region["BATTLE_RECORD_URL"]}{VersionQuery}{Signature}";
        // The same address is asked before and after the publish, without a restart: the server
        // has to notice a new version while it runs.
        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(versionAddress)).StatusCode);
        var hash = _content.Publish();
        // The reply is compared as text, so the order of its members and the lack of blanks count
        // too. With three dollar signs a single brace is literal and three braces enclose the
        // hash.
        Assert.Equal(
            $$$"""{"code":0,"data":{"version":"0.6.6","version_hash":"{{{hash}}}","force_url":"","force_update":false,""" +
            """
            "audit":false,"play_while_download":true}}
            """,
            await _http.GetStringAsync(versionAddress));

        // The folder holds the first two parts of the version: 0.6.6 is found under 0.6. The read
        // below has no assertion around it; it fails the test by throwing.
        var manifest = await _http.GetByteArrayAsync($"{region["BASE_CDN"]}/version/0.6/Android/Wendrel.{hash}.manifest");
        Qel.Packages.ManifestFile.Read(manifest, $"{_settings["CONTENT_PUBLIC_KEY"]}", "Wendrel", hash);
    }

    /// <summary>
    /// Only a publish makes a key pair. A server that starts before the first publish, as the client's own does, has none to
    /// hand out until then (a client that reads its content from a folder needs none), and then hands out the one that the
    /// publish made.
    /// </summary>
    [Fact]
    public async Task A_server_makes_no_key_pair_and_hands_out_the_one_that_the_first_publish_makes()
    {
        // This content has its own folder without a key, unlike the one from InitializeAsync,
        // which writes a key before the start.
        using var content = new TestContent().Put("a", "Assets/a.bin", TestContent.Noise(10, 3));
        await using var server = await BackendServer.StartAsync(content.PublishedRoot, content.KeyFile);

        Assert.False(JsonNode.Parse(server.SettingsJson)!.AsObject().ContainsKey("CONTENT_PUBLIC_KEY"));
        Assert.False(File.Exists(content.KeyFile) || File.Exists(content.KeyFile + ".pub"));

        var version = content.Publish();
        // The settings are asked of the same running server again, so the key must be picked up
        // after the start.
        var settings = JsonNode.Parse(server.SettingsJson)!;
        Assert.Equal(content.PublicKeyPem.Trim(), $"{settings["CONTENT_PUBLIC_KEY"]}");
        // Signed by hand, since Signature uses the secret of the other server. The digest covers
        // "1." and this server's secret, matching time=1.
        var signature = $"&time=1&md5={HashUtils.GetMd5($"1.{settings["CLIENT_SECRET"]}")}";
        Assert.Equal(version, $"{(await GetJsonAsync(server.Address + VersionQuery + signature))["data"]!["version_hash"]}");
    }

    /// <summary>
    /// A start that was killed while it wrote leaves drafts of the client secret, of the root's record of it, and of the
    /// settings, which hold the secret too: the next start takes them away, and nothing that merely looks like one.
    /// </summary>
    [Fact]
    public async Task A_start_takes_away_the_drafts_of_secrets_that_a_killed_start_left()
    {
        var root = _content.PublishedRoot;
        var settings = root + ".json";
        // A draft is named after its target file, then eight and three lower-case letters or
        // digits, then "tmp", with dots between them.
        string[] drafts =
        [
            root + ".client-secret.k2j4h5g6.x8z.tmp", Path.Combine(root, ".client-secret.sha256.00aa11bb.c2d.tmp"),
            settings + ".abcdefgh.ijk.tmp",
        ];
        // Each name misses the pattern in one way: upper-case letters, a missing part, four
        // characters in place of three, or a file that holds no client secret. The last one has a
        // fitting name but is a symbolic link.
        string[] kept =
        [
            root + ".client-secret.ABCDEFGH.ijk.tmp", root + ".client-secret.old.tmp", settings + ".abcdefgh.ijkl.tmp",
            Path.Combine(root, ".signer.abcdefgh.ijk.tmp"), settings + ".qwertyui.opa.tmp",
        ];
        // The last name is left out because it is made as a link below, which would fail if a file
        // were already there.
        foreach (var file in (string[])[.. drafts, .. kept[..^1]])
            File.WriteAllText(file, "0123456789abcdef0123456789abcdef\n");
        File.CreateSymbolicLink(kept[^1], kept[0]);

        // The settings path must be given here, because the drafts of the settings are named after
        // it.
        await using var server = await BackendServer.StartAsync(root, _content.KeyFile, settingsFile: settings);

        Assert.Equal([], drafts.Where(File.Exists));
        Assert.Equal(kept, kept.Where(File.Exists));
    }

    /// <summary>
    /// The rows are, in turn: no signature, a right digest for a time one millisecond off, an empty
    /// digest, no key, a wrong key, and a platform that climbs out of its folder. The last row is
    /// signed correctly, so its 400 is about the name and not the signature.
    /// </summary>
    [Theory]
    [InlineData(VersionQuery, 403)]
    [InlineData(VersionQuery + "&time=1700000000001&md5=DIGEST", 403)]
    [InlineData(ChannelQuery + "&time=1700000000000&md5=", 403)]
    [InlineData("/json/", 403)]
    [InlineData("/json/?key=000000000000000", 403)]
    [InlineData("/api/version/get?channel=official_global&platform=../0.6/Android&time=1700000000000&md5=DIGEST", 400)]
    public async Task A_wrong_signature_key_or_name_is_refused(string request, int status)
    {
        // With a version published, a refusal cannot be mistaken for the 404 of an empty root.
        _content.Publish();

        var response = await _http.GetAsync(_server.Address + request.Replace("DIGEST", Signature[^32..]));

        var reply = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal((status, status), ((int)response.StatusCode, (int)reply["code"]!));
        // A refusal carries these two members and no data.
        Assert.Equal(["code", "msg"], reply.Select(member => member.Key));
    }

    [Fact]
    public async Task The_request_secret_is_the_deployments_and_outlives_a_key_that_is_replaced()
    {
        var root = _content.PublishedRoot;
        _content.Publish();
        // The new key lies in another folder, so nothing kept beside the old key can be found
        // beside this one.
        var newKey = Path.Combine(Path.GetDirectoryName(root)!, "new", "content.key");
        new Publisher(_content.ContentFolder, root, newKey) { ReplacesKey = true }.Publish();

        // The trailing separator is deliberate: the secret must still be looked for at
        // "published.client-secret" beside the root, not at a path inside it.
        await using var replaced = await BackendServer.StartAsync(root + Path.DirectorySeparatorChar, newKey);

        var settings = JsonNode.Parse(replaced.SettingsJson)!;
        Assert.Equal(File.ReadAllText(newKey + ".pub").Trim(), $"{settings["CONTENT_PUBLIC_KEY"]}");
        // Signature still uses the secret of the first server, so code 0 means that a client with
        // old settings is accepted after the key was replaced.
        Assert.Equal(($"{_settings["CLIENT_SECRET"]}", 0), ($"{settings["CLIENT_SECRET"]}",
            (int)(await GetJsonAsync($"{replaced.Address}{ChannelQuery}{Signature}"))["code"]!));
        Assert.Equal($"{settings["CLIENT_SECRET"]}", File.ReadAllText(root + ".client-secret").Trim());
        // The root is the folder that is served, so the secret must not appear in it as plain
        // text; its record there is a hash.
        Assert.DoesNotContain(Directory.GetFiles(root, "*", SearchOption.AllDirectories), file =>
            File.ReadAllText(file).Contains($"{settings["CLIENT_SECRET"]}"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".pub")]
    public async Task A_deployment_whose_secret_lay_beside_its_key_keeps_it(string keySuffix)
    {
        using var content = new TestContent().Put("a", "Assets/a.bin", TestContent.Noise(10, 2));
        content.Publish();
        const string Earlier = "0123456789abcdef0123456789abcdef";
        // The suffix is added to the private key's path. With ".pub" the server is started on the
        // public key's path and must find the same file.
        File.WriteAllText(content.KeyFile + ".salt", Earlier + "\n");

        // The first start finds the secret beside the key, and the file is then deleted. The
        // second start can thus pass only if the first one stored the secret elsewhere. Deleting
        // the missing file again does nothing.
        for (var start = 0; start < 2; start++)
        {
            await using var server = await BackendServer.StartAsync(content.PublishedRoot, content.KeyFile + keySuffix);
            Assert.Equal(Earlier, SecretOf(server));
            File.Delete(content.KeyFile + ".salt");
        }

        // Taken over, it is the root's: neither a key replaced onto another path nor a move loses it unseen.
        var (newKey, moved) = (content.PublishedRoot + ".new.key", content.PublishedRoot + ".moved");
        new Publisher(content.ContentFolder, content.PublishedRoot, newKey) { ReplacesKey = true }.Publish();
        // The block form stops this server before the folder is moved below.
        await using (var replaced = await BackendServer.StartAsync(content.PublishedRoot, newKey))
            Assert.Equal(Earlier, SecretOf(replaced));

        // The root moves without the secret beside it, but its record moves along inside. The
        // start must refuse rather than quietly make a new secret.
        Directory.Move(content.PublishedRoot, moved);
        await Assert.ThrowsAsync<InvalidDataException>(() => BackendServer.StartAsync(moved, newKey));
    }

    /// <summary>
    /// The root has been served once, and is then moved, copied or damaged as people do: it is served with the secret that its
    /// clients hold, or refused, or given a new secret where that was asked for.
    /// </summary>
    [Theory]
    [InlineData("moved", "'{0}/moved' has been served with a client secret that is not at '{0}/moved.client-secret': copy it"
        + " there from beside the folder that this one was moved or copied from, or delete '{0}/moved/.client-secret.sha256' to"
        + " make a new one (every client then needs the new settings).")]
    [InlineData("moved with its secret", "kept")]
    [InlineData("copied beside it with its secret", "kept")]
    [InlineData("copied beside it", "'{0}/copy' has been served with a client secret that is not at '{0}/copy.client-secret'")]
    [InlineData("given another secret", "'{0}/published.client-secret' is not the client secret that '{0}/published' has been"
        + " served with: copy that one there")]
    [InlineData("given a damaged record", "'{0}/published/.client-secret.sha256' is damaged, so the client secret that"
        + " '{0}/published' has been served with cannot be told: delete it, and serve takes '{0}/published.client-secret' as")]
    [InlineData("given a damaged secret", "'{0}/published.client-secret' does not hold 32 lower-case hexadecimal digits: copy"
        + " the deployment's client secret there, or delete it and '{0}/published/.client-secret.sha256' to make a new one")]
    [InlineData("given a folder in the secret's place", "'{0}/published.client-secret' is a folder, where the client secret is"
        + " kept: move it away.")]
    [InlineData("given a folder in the record's place", "'{0}/published/.client-secret.sha256' is a folder, where the record of"
        + " the client secret is kept: move it away.")]
    [InlineData("served before there was a record", "kept")]
    [InlineData("left with the secret beside the key alone", "kept")]
    [InlineData("given a new secret on purpose", "new")]
    public async Task A_served_root_knows_its_client_secret_wherever_it_goes(string change, string outcome)
    {
        // Serves a fresh root once, changes it as the first argument says, then starts again. The
        // second argument is "kept" or "new" for a start that must succeed, and otherwise the
        // beginning of the refusal, with the temporary folder put in for {0}.
        using var content = new TestContent().Put("a", "Assets/a.bin", TestContent.Noise(10, 3));
        content.Publish();
        var folder = Path.GetDirectoryName(content.KeyFile)!;
        var root = content.PublishedRoot;
        var (secretFile, record) = (root + ".client-secret", Path.Combine(root, ".client-secret.sha256"));
        string served;
        // This start writes both the secret and its record, and it is stopped before the files are
        // touched.
        await using (var first = await BackendServer.StartAsync(root, content.KeyFile))
            served = SecretOf(first);

        switch (change)
        {
            case "moved":
                // Arguments are evaluated from left to right: the first still holds the old path
                // when the second assigns the new one. The copy case below relies on the same
                // order.
                Directory.Move(root, root = Path.Combine(folder, "moved"));
                break;
            case "moved with its secret":
                Directory.Move(root, Path.Combine(folder, "moved"));
                File.Move(secretFile, Path.Combine(folder, "moved.client-secret"));
                root = Path.Combine(folder, "moved");
                break;
            case "copied beside it with its secret":
                // The original root and its secret stay where they are, so the copy has to be
                // served from the secret copied beside it.
                CopyFolder(root, Path.Combine(folder, "copy"));
                File.Copy(secretFile, Path.Combine(folder, "copy.client-secret"));
                root = Path.Combine(folder, "copy");
                break;
            case "copied beside it":
                CopyFolder(root, root = Path.Combine(folder, "copy"));
                break;
            case "given another secret":
                File.WriteAllText(secretFile, new string('a', 32) + "\n");
                break;
            case "given a damaged record":
                File.WriteAllText(record, "0123\n");
                break;
            case "given a damaged secret":
                // Same digits, but in upper case, which breaks the rule that the secret is 32
                // lower-case hexadecimal digits.
                File.WriteAllText(secretFile, served.ToUpperInvariant() + "\n");
                break;
            case "given a folder in the secret's place":
                // The file has to go first, since a folder cannot be created where a file of that
                // name exists.
                File.Delete(secretFile);
                Directory.CreateDirectory(secretFile);
                break;
            case "given a folder in the record's place":
                File.Delete(record);
                Directory.CreateDirectory(record);
                break;
            case "served before there was a record":
                // The secret alone is enough to be kept, and the check at the end demands that the
                // start writes the record again.
                File.Delete(record);
                break;
            case "left with the secret beside the key alone":
                // The record still names this secret, so it is accepted from beside the key and
                // must be back beside the root afterwards.
                File.Move(secretFile, content.KeyFile + ".salt");
                break;
            case "given a new secret on purpose":
                // With both gone, nothing tells that the root was ever served, so a new secret is
                // made as on a first start.
                File.Delete(secretFile);
                File.Delete(record);
                break;
        }

        // Taken after the change and before the start, so that a refused start can be shown to
        // leave the folder as it found it.
        var before = FolderSnapshot.Of(folder);
        if (outcome is not ("kept" or "new"))
        {
            var refusal = await Assert.ThrowsAnyAsync<Exception>(() => BackendServer.StartAsync(root, content.KeyFile));
            // Only the beginning is compared, as several rows quote just the first part of the
            // message. The exception may be of any type.
            Assert.StartsWith(string.Format(outcome, folder), refusal.Message);
            Assert.Equal(before, FolderSnapshot.Of(folder));
            return;
        }

        await using var server = await BackendServer.StartAsync(root, content.KeyFile);
        var secret = SecretOf(server);
        Assert.Equal(outcome == "kept", secret == served);
        Assert.Equal(secret, File.ReadAllText(root + ".client-secret").Trim());
        // The record is the SHA-256 of the secret's text without its line break, in lower-case
        // hexadecimal.
        Assert.Equal(
            Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret))),
            File.ReadAllText(Path.Combine(root, ".client-secret.sha256")).Trim());
    }

    [Fact]
    public async Task The_clients_own_root_is_given_a_new_secret_where_its_own_has_gone()
    {
        var secretFile = _content.PublishedRoot + ".client-secret";
        // The secret is first deleted, then overwritten with text that is no secret. The record
        // stays both times, so an ordinary start would refuse.
        foreach (var change in (Action[])[() => File.Delete(secretFile), () => File.WriteAllText(secretFile, "damaged\n")])
        {
            change();
            // This option turns that refusal into a new secret. The second round damages the
            // secret that the first round made.
            await using var server = await BackendServer.StartAsync(_content.PublishedRoot, _content.KeyFile, renewsLostSecret: true);
            Assert.NotEqual($"{_settings["CLIENT_SECRET"]}", SecretOf(server));
            Assert.Equal(SecretOf(server), File.ReadAllText(secretFile).Trim());
        }
    }

    [Fact]
    public async Task A_start_refused_for_its_port_leaves_the_secret_that_another_start_makes_meanwhile()
    {
        // Port 0 lets the system choose a free port, and the listener holds it for the whole test,
        // so that a server asked to use it cannot start.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        using var content = new TestContent().Put("a", "Assets/a.bin", TestContent.Noise(10, 4));
        content.Publish();
        // Whether the two starts overlap is a matter of timing, so one round could pass by luck.
        for (var round = 0; round < 20; round++)
        {
            // Both starts are under way before either is awaited; awaiting the refused one first
            // would remove the race.
            var refused = BackendServer.StartAsync(content.PublishedRoot, content.KeyFile, ((IPEndPoint)taken.LocalEndpoint).Port);
            var started = BackendServer.StartAsync(content.PublishedRoot, content.KeyFile);
            await Assert.ThrowsAsync<IOException>(() => refused);
            await using var server = await started;

            // If the refused start had removed or replaced the file, it would no longer match what
            // the running server hands out. Deleting secret and record then makes the next round a
            // first start again.
            Assert.Equal(SecretOf(server), File.ReadAllText(content.PublishedRoot + ".client-secret").Trim());
            File.Delete(content.PublishedRoot + ".client-secret");
            File.Delete(Path.Combine(content.PublishedRoot, ".client-secret.sha256"));
        }
    }

    /// <summary>
    /// The last column is exclusive while the header is inclusive: "bytes=10-19" gives the slice
    /// from 10 to 20. An end past the file is cut to its last byte, 199999, and "-5" means the last
    /// five bytes. A start at 200000 lies just past the end, hence 416 and an empty body. Several
    /// ranges, or a header that cannot be read, get the whole file with 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=70000-", 206, 70_000, 200_000)]
    [InlineData("bytes=10-19", 206, 10, 20)]
    [InlineData("bytes=199990-9223372036854775807", 206, 199_990, 200_000)]
    [InlineData("bytes=-5", 206, 199_995, 200_000)]
    [InlineData("bytes=200000-", 416, 0, 0)]
    [InlineData("bytes=0-1,5-6", 200, 0, 200_000)]
    [InlineData("nonsense", 200, 0, 200_000)]
    public async Task Files_are_served_with_ranges(string range, int status, int start, int end)
    {
        _content.Publish();
        var file = Directory.GetFiles(_content.PackageFolder, "*.bundle").Single();
        using var request =
            new HttpRequestMessage(HttpMethod.Get, $"{TestContent.PackageAddress(_server.Address)}/{Path.GetFileName(file)}");
        // Added without validation, because the client would reject "nonsense" before sending it.
        request.Headers.TryAddWithoutValidation("Range", range);

        var response = await _http.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(File.ReadAllBytes(file)[start..end], await response.Content.ReadAsByteArrayAsync());
        // The header names the last byte included, so the exclusive end is reduced by one: 10 and
        // 20 give "bytes 10-19/200000".
        if (status == 206)
            Assert.Equal($"bytes {start}-{end - 1}/200000", $"{response.Content.Headers.ContentRange}");
    }

    [Theory]
    [InlineData("/version/0.6/Android/content.key")]
    [InlineData("/.signer")]
    [InlineData("/.client-secret.sha256")]
    [InlineData("/version/../../outside.bundle")]
    [InlineData("/version/%2e%2e/%2e%2e/outside.bundle")]
    [InlineData("/version/0.6/Android/..%2f..%2f..%2f..%2foutside.bundle")]
    public async Task Nothing_but_published_files_is_served(string target)
    {
        _content.Publish();
        // The files must really exist where the requests point, or a 404 would prove nothing. The
        // second copy lies beside the root under a bundle's name, where the climbing paths lead:
        // four steps up from the platform's folder, or two from "version".
        File.Copy(_content.KeyFile, Path.Combine(_content.PackageFolder, "content.key"));
        File.Copy(_content.KeyFile, Path.Combine(_content.PublishedRoot, "../outside.bundle"));

        // By hand, because an HTTP client would tidy the path.
        using var client = new TcpClient("127.0.0.1", new Uri(_server.Address).Port);
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: test\r\n\r\n"));

        // The status line is enough; the rest of the reply is left unread when the connection
        // closes.
        Assert.Equal("HTTP/1.1 404 Not Found", await new StreamReader(client.GetStream()).ReadLineAsync());
    }

    /// <summary>
    /// Each file is put into the package folder, named as published files are, as a link (to a path, relative to the package
    /// folder), a hard link (to a file beside the root) or a pipe; or beside the root, below a link in the place of the platform's
    /// folder. A version file is also asked for under the name that the version service reads.
    /// </summary>
    [Theory]
    [InlineData("x.bundle", "-> ../../../../content.key")]
    [InlineData("y.manifest", "-> ../../../../published.client-secret")]
    [InlineData("pw.version", "-> /etc/passwd")]
    [InlineData("Wendrel.leaky.version", "-> ../../../../content.key")]
    [InlineData("inside.bundle", "-> BUNDLE")]
    [InlineData("hard.bundle", "=> content.key")]
    [InlineData("hard.manifest", "=> published.client-secret")]
    [InlineData("Wendrel.hard.version", "=> published.client-secret")]
    [InlineData("pipe.bundle", "pipe")]
    [InlineData("settings.bundle", "=> settings-of-an-earlier-start.json")]
    [InlineData("outside.bundle", "in a folder link")]
    public async Task No_link_and_no_secret_is_served_whatever_its_name(string name, string kind)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Links, hard links and pipes are made here as Linux makes them.");
        _content.Publish();
        var folder = Path.GetDirectoryName(_content.KeyFile)!;
        var path = Path.Combine(_content.PackageFolder, name);
        // Looked up before the case adds its own file, which may be named like a bundle too.
        var bundle = Path.GetFileName(Directory.GetFiles(_content.PackageFolder, "*.bundle").First());
        // Split at the first blank only: an arrow and its target give two parts, "pipe" gives one,
        // and "in a folder link" falls through to the default.
        switch (kind.Split(' ', 2))
        {
            case ["->", var target]:
                // BUNDLE becomes the name of a published bundle: even a link to a file that is
                // served under its own name must be refused.
                File.CreateSymbolicLink(path, target.Replace("BUNDLE", bundle));
                break;
            case ["=>", var target]:
                // Settings that a start wrote before this one, which wrote its own anew, hold the secret all the same.
                if (target.StartsWith("settings", StringComparison.Ordinal))
                    File.WriteAllText(Path.Combine(folder, target), $$"""{ "CLIENT_SECRET": "{{SecretOf(_server)}}" }""");

                // A result other than 0 means that the link was not made, and the 404 below would
                // then come from a missing file.
                Assert.Equal(0, MakeHardLink(Path.Combine(folder, target), path));
                break;
            case ["pipe"]:
                // The mode is octal 600, read and write for the owner, written in hexadecimal
                // because C# has no octal literals.
                Assert.Equal(0, MakeFifo(path, 0x180));
                break;
            default:
                Directory.CreateDirectory(Path.Combine(folder, "outside"));
                File.Copy(Path.Combine(_content.PackageFolder, bundle), Path.Combine(folder, "outside", name));
                // The target is relative to the folder that holds the link, one level above a
                // package folder, so three steps up lead beside the root where the other links
                // need four.
                Directory.CreateSymbolicLink(PublishedLayout.PackageFolder(_content.PublishedRoot, "Linked"), "../../../outside");
                break;
        }

        var platform = kind == "in a folder link" ? "Linked" : PublishedLayout.Platform;
        var address = $"{PublishedLayout.PackageFolder(_server.Address, platform).Replace('\\', '/')}/{name}";
        // Opening a pipe for reading normally blocks until someone writes to it, so without the
        // time limit a server that tried would hang the test.
        var file = await _http.GetAsync(address).WaitAsync(Patience);
        Assert.Equal(HttpStatusCode.NotFound, file.StatusCode);
        // "Wendrel.leaky.version" yields the channel "leaky", and the version service is asked for
        // it. "pw.version" has two parts and is skipped. The signature does not cover the channel,
        // so it stays valid.
        if (name.Split('.') is ["Wendrel", var channel, "version"])
        {
            var version = await _http.GetAsync(
                $"{_server.Address}{VersionQuery.Replace("official_global", channel)}{Signature}").WaitAsync(Patience);
            Assert.Equal(HttpStatusCode.NotFound, version.StatusCode);
        }

        // The ordinary bundle must still be served beside the refused file, so the 404 is not due
        // to a server that refuses everything.
        var published = await _http.GetAsync($"{TestContent.PackageAddress(_server.Address)}/{bundle}");
        Assert.Equal(HttpStatusCode.OK, published.StatusCode);
    }

    [Fact]
    public async Task A_faulty_server_can_stand_in_front_and_keeps_the_client_to_itself()
    {
        // The channel request goes to the front, which is given the real server's address for the
        // services. The reply has to name the front as the place for files, or a client would go
        // past it for its downloads.
        using var front = new FaultyServer(_content.PublishedRoot) { ServicesAddress = _server.Address };

        var channel = await GetJsonAsync(front.Address + ChannelQuery + Signature);

        Assert.Equal(front.Address, $"{channel["data"]![0]!["BASE_CDN"]}");
    }

    /// <summary>
    /// SettingsJson is read anew on each call. A missing secret gives an empty string instead of an
    /// exception.
    /// </summary>
    private static string SecretOf(BackendServer server) => $"{JsonNode.Parse(server.SettingsJson)!["CLIENT_SECRET"]}";

    /// <summary>
    /// Files whose names start with a dot come along, so the copy carries the record of the secret.
    /// The secret itself lies beside the folder and is not copied.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>
    /// A status that is not a success throws here, so tests that expect a refusal call GetAsync
    /// themselves.
    /// </summary>
    private async Task<JsonNode> GetJsonAsync(string address) => JsonNode.Parse(await _http.GetStringAsync(address))!;

    /// <summary>
    /// These two calls go to the Linux C library, as the tests need file kinds that they cannot
    /// make with the File methods used here. Both return 0 on success, which the callers assert.
    /// </summary>
    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int MakeHardLink(string existing, string path);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
