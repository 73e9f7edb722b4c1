using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Qel.Testing;
using QelLibs;

namespace Backend.Tests;

public sealed class ServerTests : IAsyncLifetime
{
    private const string VersionQuery = "/api/version/get?version=0.6.6&channel=official_global&platform=Android&mode=official";
    private const string ChannelQuery = "/api/channel/get?channel=official_global";

    private readonly TestContent _content = new TestContent().Put("a", "Assets/a.bin", TestContent.Noise(200_000, 1));
    private readonly HttpClient _http = new();
    private BackendServer _server = null!;
    private JsonNode _settings = null!;

    private string Signature => $"&time=1700000000000&md5={HashUtils.GetMd5($"1700000000000.{_settings["CLIENT_SECRET"]}")}";

    public async ValueTask InitializeAsync()
    {
        _server = await BackendServer.StartAsync(_content.PublishedRoot, _content.KeyFile);
        _settings = JsonNode.Parse(_server.SettingsJson)!;
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        _content.Dispose();
    }

    [Fact]
    public async Task The_settings_lead_through_all_three_services_to_the_published_files()
    {
        var country = (string?)(await GetJsonAsync($"{_settings["IP_LOCATION_URL"]}"))["countryCode"];
        var channel = await GetJsonAsync($"{_settings["RECORD_URL"]}{ChannelQuery}{Signature}");
        var region = Assert.Single(channel["data"]!.AsArray())!.AsObject();
        Assert.Equal(0, (int)channel["code"]!);
        Assert.Contains(country, region["regions"]!.AsArray().GetValues<string>());
        Assert.True(JsonNode.DeepEquals(_settings["REGIONS"], channel["data"]));
        Assert.Equal(18, region.Count(member => $"{member.Value}" != ""));

        var versionAddress = $"{region["BATTLE_RECORD_URL"]}{VersionQuery}{Signature}";
        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(versionAddress)).StatusCode);
        var hash = _content.Publish();
        Assert.Equal(
            $$$"""{"code":0,"data":{"version":"0.6.6","version_hash":"{{{hash}}}","force_url":"","force_update":false,""" +
            """
            "audit":false,"play_while_download":true}}
            """,
            await _http.GetStringAsync(versionAddress));

        var manifest = await _http.GetByteArrayAsync($"{region["BASE_CDN"]}/version/0.6/Android/Wendrel.{hash}.manifest");
        Qel.Packages.ManifestFile.Read(manifest, $"{_settings["CONTENT_PUBLIC_KEY"]}", "Wendrel", hash);
    }

    [Theory]
    [InlineData(VersionQuery, 403)]
    [InlineData(VersionQuery + "&time=1700000000001&md5=DIGEST", 403)]
    [InlineData(ChannelQuery + "&time=1700000000000&md5=", 403)]
    [InlineData("/json/", 403)]
    [InlineData("/json/?key=000000000000000", 403)]
    [InlineData("/api/version/get?channel=official_global&platform=../0.6/Android&time=1700000000000&md5=DIGEST", 400)]
    public async Task A_wrong_signature_key_or_name_is_refused(string request, int status)
    {
        _content.Publish();

        var response = await _http.GetAsync(_server.Address + request.Replace("DIGEST", Signature[^32..]));

        var reply = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal((status, status), ((int)response.StatusCode, (int)reply["code"]!));
        Assert.Equal(["code", "msg"], reply.Select(member => member.Key));
    }

    [Fact]
    public async Task The_request_secret_is_the_deployments_and_outlives_a_key_that_is_replaced()
    {
        var root = _content.PublishedRoot;
        _content.Publish();
        var newKey = Path.Combine(Path.GetDirectoryName(root)!, "new", "content.key");
        new Publisher(_content.ContentFolder, root, newKey) { ReplacesKey = true }.Publish();

        await using var replaced = await BackendServer.StartAsync(root + Path.DirectorySeparatorChar, newKey);

        var settings = JsonNode.Parse(replaced.SettingsJson)!;
        Assert.Equal(File.ReadAllText(newKey + ".pub").Trim(), $"{settings["CONTENT_PUBLIC_KEY"]}");
        Assert.Equal(($"{_settings["CLIENT_SECRET"]}", 0), ($"{settings["CLIENT_SECRET"]}",
            (int)(await GetJsonAsync($"{replaced.Address}{ChannelQuery}{Signature}"))["code"]!));
        Assert.Equal($"{settings["CLIENT_SECRET"]}", File.ReadAllText(root + ".client-secret").Trim());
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
        File.WriteAllText(content.KeyFile + ".salt", Earlier + "\n");

        for (var start = 0; start < 2; start++)
        {
            await using var server = await BackendServer.StartAsync(content.PublishedRoot, content.KeyFile + keySuffix);
            Assert.Equal(Earlier, $"{JsonNode.Parse(server.SettingsJson)!["CLIENT_SECRET"]}");
            File.Delete(content.KeyFile + ".salt");
        }
    }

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
        request.Headers.TryAddWithoutValidation("Range", range);

        var response = await _http.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(File.ReadAllBytes(file)[start..end], await response.Content.ReadAsByteArrayAsync());
        if (status == 206)
            Assert.Equal($"bytes {start}-{end - 1}/200000", $"{response.Content.Headers.ContentRange}");
    }

    [Theory]
    [InlineData("/version/0.6/Android/content.key")]
    [InlineData("/.signer")]
    [InlineData("/version/../../outside.bundle")]
    [InlineData("/version/%2e%2e/%2e%2e/outside.bundle")]
    [InlineData("/version/0.6/Android/..%2f..%2f..%2f..%2foutside.bundle")]
    public async Task Nothing_but_published_files_is_served(string target)
    {
        _content.Publish();
        File.Copy(_content.KeyFile, Path.Combine(_content.PackageFolder, "content.key"));
        File.Copy(_content.KeyFile, Path.Combine(_content.PublishedRoot, "../outside.bundle"));

        // By hand, because an HTTP client would tidy the path.
        using var client = new TcpClient("127.0.0.1", new Uri(_server.Address).Port);
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: test\r\n\r\n"));

        Assert.Equal("HTTP/1.1 404 Not Found", await new StreamReader(client.GetStream()).ReadLineAsync());
    }

    [Fact]
    public async Task A_faulty_server_can_stand_in_front_and_keeps_the_client_to_itself()
    {
        using var front = new FaultyServer(_content.PublishedRoot) { ServicesAddress = _server.Address };

        var channel = await GetJsonAsync(front.Address + ChannelQuery + Signature);

        Assert.Equal(front.Address, $"{channel["data"]![0]!["BASE_CDN"]}");
    }

    private async Task<JsonNode> GetJsonAsync(string address) => JsonNode.Parse(await _http.GetStringAsync(address))!;
}
