/*
 * Checks how the region is chosen at start-up: which list of regions applies, which country is
 * looked for in it and what is written to the settings and preferences of the player. The
 * constructor gives each test a packaged list and a location reply; a test then changes a cache
 * entry, a reply or a fault, calls Select and reads the static results in QelConst and
 * IpServerConfigInitializer. Because those are static, a value set before Select is also what a
 * missing field falls back to.
 */
using Qel.Engine;
using Qel.Testing;
using QelLibs;
using static GameMain.IpServerConfigInitializer;

namespace GameMain.Tests;

public class RegionSelectionTests : ServicesFixture
{
    private const string ChannelPath = "api/channel/get";
    /// <summary>
    /// The key ends in the channel name, the same that names the packaged file and stands in the
    /// signed request.
    /// </summary>
    private const string CacheKey = "IP_SERVER_CHANNEL_CONFIG_official_global";

    public RegionSelectionTests()
    {
        // The address carries a key so that a test can prove it is masked in the log.
        IP_LOCATION_URL = $"{Server.Address}/json?key=SECRETKEY";
        Game.Folder.Write("Resources/official_global.json", Regions("packaged"));
        // The reply is in lower case on purpose; the country is stored as SG.
        Reply("json", """{"countryCode":"sg"}""");
    }

    /// <summary>
    /// SG is found in the regions of the second entry, EU and SEA are codes of entries, compared
    /// without regard to case, and JP matches nothing, so the first entry is taken and an error
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("SG", 1, "SEA")]
    [InlineData("EU", 0, "EU")]
    [InlineData("SEA", 1, "SEA")]
    [InlineData("JP", 0, "EU")]
    public void A_stored_country_selects_by_list_then_by_code_then_the_first(string country, int index, string region)
    {
        Preferences.Set(COUNTRY_CODE_CACHE_KEY, country);
        Select();

        Assert.Equal((index, region), (SelectedIndex, QelConst.DEFAULT_REGION));
        Assert.Equal(country == "JP", Game.Errors.Any(line => line.StartsWith("[IP选服] 未知地区=JP")));
        Assert.DoesNotContain(Server.Requests, request => request.Path == "/json");
    }

    [Theory]
    [InlineData(Fault.None, "SG")]
    [InlineData(Fault.NotFound, null)]
    public void A_stored_empty_country_is_forgotten_and_looked_up(Fault fault, string? storedAfterwards)
    {
        // An empty entry must not count as a known country. It is removed even when the lookup
        // then fails, as the second row shows.
        Preferences.Set(COUNTRY_CODE_CACHE_KEY, "");
        Server.Misbehave("/json", fault);
        Select();

        Assert.Single(Server.Requests, request => request.Path == "/json");
        Assert.Equal(storedAfterwards, Preferences.Has(COUNTRY_CODE_CACHE_KEY) ? Preferences.Get(COUNTRY_CODE_CACHE_KEY) : null);
    }

    [Fact]
    public void The_channel_request_is_signed_with_the_time_and_the_salt()
    {
        CoreConst.CLIENT_SECRET = "salt";
        Select();

        var request = Assert.Single(Server.Requests, request => request.Path == $"/{ChannelPath}");
        // The simulated clock and the salt are fixed, so the whole query with its signature can be
        // compared as text.
        Assert.Equal("channel=official_global&time=1767268800000&md5=e14a25deee98e47f5c2010e1c6447279", request.Query);
    }

    [Fact]
    public void A_region_that_lacks_fields_keeps_the_values_in_force_and_says_so_once_for_each()
    {
        (QelConst.SDK_TRACKER, QelConst.DEFAULT_REGION, QelConst.DEFAULT_CURRENCY) = ("old tracker", "EU", "EUR");
        // Three things are wanting here: a null tracker, a code that is no known region and an
        // empty currency. Each keeps its earlier value and gives one warning. No audit server is
        // named, so the ordinary server takes its place.
        Game.Folder.Write("Resources/official_global.json", $$"""
            [{
              "code": "Mars", "regions": ["sg"], "BASE_CDN": "cdn", "SERVER_URL": "gateway", "SDK_ACCOUNT_BASE_URL": "account",
              "SDK_OTHER_BASE_URL": "other", "SDK_PAY_BASE_URL": "pay", "SDK_CS_BASE_URL": "cs", "SDK_TRACKER": null,
              "BATTLE_RECORD_URL": "{{Server.Address}}", "PROFILER_URL": "profiler", "ANDROID_AD_ID": "ad",
              "ANDROID_AUDIT_AD_ID": "audit ad", "DEFAULT_CURRENCY": ""
            }]
            """);
        Select();

        // Warnings about the channel request itself are left out, as that service has no reply
        // prepared in this test.
        Assert.Equal(
            [
                "[IP选服] 配置缺少 SDK_TRACKER，使用默认值=old tracker",
                "[IP选服] 未知 code=mars，地区保持 EU",
                "[IP选服] 配置缺少 DEFAULT_CURRENCY，货币保持 EUR",
            ],
            Game.Warnings.Where(warning => !warning.Contains("渠道配置")));
        Assert.Equal(
            ("old tracker", "EU", "EUR", "gateway", "audit ad"),
            (QelConst.SDK_TRACKER, QelConst.DEFAULT_REGION, QelConst.DEFAULT_CURRENCY, QelConst.SERVER_AUDIT_URL, QelConst.AUDIT_AD_ID));
    }

    /// <summary>
    /// A remote list is stored when it differs from the list in force. In the third row it equals
    /// the packaged one and nothing is stored; in the fourth it equals the packaged one too but
    /// replaces a different cache. Without a reply the cache wins.
    /// </summary>
    [Theory]
    [InlineData(null, "remote", "remote", "remote")]
    [InlineData("cached", "remote", "remote", "remote")]
    [InlineData(null, "packaged", "packaged", null)]
    [InlineData("cached", "packaged", "packaged", "packaged")]
    [InlineData("cached", null, "cached", "cached")]
    public void A_changed_remote_list_wins_over_the_cache_and_that_over_the_packaged_one(
        string? cached, string? remote, string applied, string? cachedAfterwards)
    {
        if (cached is not null)
            Preferences.Set(CacheKey, Regions(cached));
        // The code comes as a string and the commas have spaces round them, yet the stored text
        // below is the compact form, so spacing alone makes no change.
        if (remote is not null)
            Reply(ChannelPath, $$"""{ "code": "0", "data": {{Regions(remote).Replace(",", " , ")}} }""");

        Select();

        Assert.Equal((applied, applied), (QelConst.SERVER_URL, QelConst.SERVER_AUDIT_URL));
        Assert.Equal(cachedAfterwards is null ? "" : Regions(cachedAfterwards), Preferences.Get(CacheKey));
        Assert.Equal("SG", Preferences.Get(COUNTRY_CODE_CACHE_KEY));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>")]
    [InlineData("7")]
    [InlineData("""{"code":1,"data":[{}],"countryCode":[]}""")]
    [InlineData("""{"code":0,"data":[]}""")]
    [InlineData("""{"code":0,"data":[1,2]}""")]
    [InlineData("""{"code":0,"data":[{"name":"\ud800"}],"countryCode":"\ud800"}""")]
    public void A_bad_reply_of_either_service_leaves_the_packaged_list_and_stores_nothing(string body)
    {
        Reply("json", body);
        Reply(ChannelPath, body);
        Select();

        // With no country known the first entry of the packaged list is used.
        Assert.Equal((0, "europe"), (SelectedIndex, QelConst.SERVER_URL));
        Assert.False(Preferences.Has(CacheKey) || Preferences.Has(COUNTRY_CODE_CACHE_KEY));
    }

    [Fact]
    public void A_huge_reply_is_a_failed_request_however_well_formed()
    {
        // Both replies would parse, so only their size can make them fail: over a million
        // characters for the country and about 900,000 for the list. The two regions left are the
        // packaged ones.
        Reply("json", $$"""{"countryCode":"{{new string('A', 1 << 20)}}"}""");
        Reply(ChannelPath, $$"""{"code":0,"data":[{{string.Join(',', Enumerable.Repeat("{}", 300_000))}}]}""");
        Select();

        Assert.Equal((2, "europe"), (IpServerConfigInitializer.Regions.Count, QelConst.SERVER_URL));
        Assert.False(Preferences.Has(CacheKey) || Preferences.Has(COUNTRY_CODE_CACHE_KEY));
    }

    [Fact]
    public void The_service_is_asked_at_the_packaged_address_when_the_cached_one_is_out_of_date()
    {
        static string At(string address) => $$"""[{"code":"sg","BATTLE_RECORD_URL":"{{address}}"}]""";

        QelConst.RECORD_URL = "";
        // Nothing answers at the cached address. Only a request to the packaged one can bring the
        // list that ends up in force and in the cache.
        Preferences.Set(CacheKey, At("http://127.0.0.1:1"));
        Game.Folder.Write("Resources/official_global.json", At(Server.Address));
        Reply(ChannelPath, $$"""{"code":0,"data":{{At(Server.Address)}}}""");
        Select();

        Assert.Equal((Server.Address, At(Server.Address)), (QelConst.RECORD_URL, Preferences.Get(CacheKey)));
    }

    [Theory]
    [InlineData(Fault.Silent, "[IP选服] IP 定位超时 5s url=")]
    [InlineData(Fault.ServerError, "[IP选服] IP 定位失败：")]
    public void A_failed_lookup_is_logged_without_its_key(Fault fault, string warning)
    {
        Server.Misbehave("/json", fault);
        // The call is not awaited at once, since a silent service needs the clock moved on by the
        // full five seconds before the task can end.
        var selection = new IpServerConfigInitializer().InitializeAsync();
        if (fault == Fault.Silent)
            SitOut(5);

        Game.Await(selection);
        Assert.StartsWith(warning, Game.Warnings[0]);
        Assert.EndsWith("/json?key=***", Game.Warnings[0]);
    }

    [Fact]
    public void A_region_that_the_player_picks_is_picked_again_at_the_next_start()
    {
        Select();
        // The list has two entries, so -1 and 2 lie outside it and are refused.
        Assert.Equal((false, false, true), (SelectRegion(-1), SelectRegion(2), SelectRegion(0)));

        // The location reply still says sg, which would lead to the second entry; getting the
        // first shows that the pick was stored and goes before the lookup.
        Select();
        Assert.Equal(("eu", "europe"), (CountryCode, QelConst.SERVER_URL));
    }

    /// <summary>
    /// The first server is always europe and the second is the argument, so the address in force
    /// tells which entry and which list was used. The null checks that an unusable country in a
    /// list is passed over.
    /// </summary>
    private static string Regions(string asianServer) =>
        $$"""[{"code":"EU","SERVER_URL":"europe"},{"code":"Sea","regions":[null,"sg"],"SERVER_URL":"{{asianServer}}"}]""";

    private void Select()
    {
        // A new initializer stands for a new start of the game, while preferences and static
        // values carry over from one call to the next.
        var initializer = new IpServerConfigInitializer();
        Game.Await(initializer.InitializeAsync());
        Assert.True(initializer is { IsCompleted: true, Succeeded: true });
    }
}
