using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Qel.Packages;
using Qel.Testing;
using static Client.Tests.TestDeployment;

namespace Client.Tests;

/// <summary>
/// An update never strands a player. Each round takes the real client from one version to the next against a misbehaving
/// server, kills it at random, and may damage its cache. WENDREL_ROUNDS sets how many rounds run, WENDREL_SEED the first seed.
/// A seed fixes the faults, the damage and the planned moments of the kills; where exactly a kill lands is up to the scheduler.
/// </summary>
public class UpdateCampaignTests
{
    private const int BallastCount = 6;
    private const int BallastBytes = 5 << 18;

    /// <summary>Lines of the start-up, soon after one of which the client is killed.</summary>
    private static readonly string[] Milestones =
    [
        "地区码=", "launch step 1", "launch step 2", "回包 version", "launch step 3", "launch step 4", "launch step 4",
        "launch step 5", "launch step 5", "[Version]",
    ];

    // A flipped bit in the list of regions would be another address, and the client would duly go there.
    private static readonly Fault[] RegionFaults =
        [Fault.None, Fault.None, Fault.Cut, Fault.Dropped, Fault.Endless, Fault.ServerError];

    [Fact]
    public async Task An_interrupted_update_leaves_a_whole_version_and_is_finished_by_the_next_good_start()
    {
        var (firstSeed, rounds) = (Variable("WENDREL_SEED", 1), Variable("WENDREL_ROUNDS", 4));
        var (failures, outcomes) = (new ConcurrentQueue<string>(), new ConcurrentQueue<string>());
        var options = new ParallelOptions { MaxDegreeOfParallelism = 2 * Environment.ProcessorCount };
        await Parallel.ForAsync(firstSeed, firstSeed + rounds, options, async (seed, _) =>
        {
            try
            {
                outcomes.Enqueue(await PlayRoundAsync(seed));
            }
            catch (Exception exception)
            {
                failures.Enqueue($"Replay with WENDREL_SEED={seed} WENDREL_ROUNDS=1: {exception}");
            }
        });

        foreach (var (outcome, count) in outcomes.CountBy(outcome => outcome))
            TestContext.Current.TestOutputHelper?.WriteLine($"{count} rounds: {outcome}");

        Assert.True(failures.IsEmpty, $"{failures.Count} of {rounds} rounds failed.\n{string.Join("\n\n", failures)}");
    }

    [Fact]
    public async Task Of_several_clients_started_at_once_on_one_folder_each_updates_it_or_stops_with_one_line()
    {
        await using var deployment = new TestDeployment();
        await deployment.RunAsync(0);
        PublishUpdate(deployment, seed: 0);

        var updated = await Task.WhenAll(Enumerable.Range(0, 4).Select(async _ =>
        {
            using var client = deployment.Start();
            if (await client.ExitAsync() == 2)
            {
                Assert.Contains("in use by another client", Assert.Single(client.Lines));
                return false;
            }

            await client.ExpectExitAsync(0);
            new ClientRun(client.Lines).Expect(ScreenIsUp("two"));
            return true;
        }));

        Assert.Contains(true, updated);
        Assert.Equal(deployment.Version, CheckFirstPack(deployment, _ => true));
        CheckStores(deployment);
    }

    private static int Variable(string name, int fallback) =>
        Environment.GetEnvironmentVariable(name) is { } text ? int.Parse(text) : fallback;

    private static async Task<string> PlayRoundAsync(int seed)
    {
        var random = new Random(seed);
        await using var deployment = new TestDeployment(seed);
        await deployment.RunAsync(0);
        var names = new Dictionary<string, string> { [deployment.Version] = "one" };
        PublishUpdate(deployment, seed);
        names[deployment.Version] = "two";
        if (random.Next(4) == 0)
            deployment.ReplyToVersionQuery(""" "play_while_download":false """);

        var isDamaged = false;
        for (var starts = random.Next(1, 4); starts > 0; starts--)
        {
            await StartAndKillAsync(deployment, random);
            if (!isDamaged)
                CheckCachedBundles(deployment);

            if (random.Next(5) == 0)
                isDamaged |= Damage(deployment.CacheFolder, random);
        }

        var outcome = "cache damaged";
        if (!isDamaged)
        {
            var committed = CheckFirstPack(deployment, _ => true);
            outcome = $"started without a network on version {names[committed]}";
            deployment.Server.Misbehave("", Fault.Dropped);
            var offline = await deployment.RunAsync(0, "cancel --network none");
            offline.ExpectDialogs(1020);
            offline.Expect(ScreenIsUp(names[committed]));
            deployment.Server.Heal();
        }

        (await deployment.RunAsync(0, "confirm")).Expect(ScreenIsUp("two"));

        // A bundle is checked as it is loaded, so one that was loaded and is still damaged went unchecked.
        Assert.Equal(deployment.Version, CheckFirstPack(deployment, bundle => !isDamaged || IsLoadedAtStart(bundle)));
        CheckStores(deployment);
        return deployment.Server.Requests.Any(request => request.FromByte > 0) ? $"{outcome}, resumed a download" : outcome;
    }

    /// <summary>Every bundle that the start-up reads changes, and the ballast is large enough to be resumed.</summary>
    private static void PublishUpdate(TestDeployment deployment, int seed)
    {
        // Their loaders ignore trailing bytes.
        foreach (var location in (string[])[MainAssembly, Metadata, "Assets/Garden/sheet.png"])
            deployment.Put(location, [.. Original(location), 2]);

        for (var index = 0; index < BallastCount; index++)
            deployment.Put($"Assets/Ballast/{index}.bin", TestContent.Noise(BallastBytes + index, seed));

        deployment.Publish("two");
    }

    private static bool IsLoadedAtStart(BundleInfo bundle) => Path.GetExtension(bundle.Name) is not (".bin" or ".mp3");

    private static async Task StartAndKillAsync(TestDeployment deployment, Random random)
    {
        deployment.Server.FaultRate = random.NextDouble() * 0.5;
        deployment.Server.Misbehave("/api/channel/", RegionFaults[random.Next(RegionFaults.Length)]);
        var milestone = Milestones[random.Next(Milestones.Length)];
        var delayMilliseconds = random.Next(random.Next(2) == 0 ? 15 : 200);
        var stallsEnd = random.Next(3) > 0;

        using (var client = deployment.Start("confirm confirm confirm"))
        {
            // A client that has ended, or that a stalled answer holds up, never gets to the milestone.
            var reached = client.LineAsync(milestone);
            while (!reached.IsCompleted && (stallsEnd || deployment.Server.StalledCount == 0))
            {
                await Task.WhenAny(reached, Task.Delay(50));
                if (stallsEnd)
                    deployment.Server.ReleaseStalled();
            }

            await Task.Delay(delayMilliseconds);
            client.Kill();

            // Even so, it must have ended in good order or by the kill.
            Assert.True(await client.ExitAsync() is 0 or 3 or 137, client.Output);
        }

        deployment.Server.Heal();
    }

    private static bool Damage(string cacheFolder, Random random)
    {
        var files = Directory.GetFiles(cacheFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        random.Shuffle(files);
        foreach (var file in files.Take(random.Next(1, 5)))
        {
            var bytes = File.ReadAllBytes(file);
            var (kind, place) = (random.Next(3), (int)(random.NextDouble() * bytes.Length));
            if (kind == 0 || bytes is [])
                File.Delete(file);
            else if (kind == 1)
                File.WriteAllBytes(file, bytes[..place]);
            else
                File.WriteAllBytes(file, [.. bytes[..place], (byte)~bytes[place], .. bytes[(place + 1)..]]);
        }

        return files.Length > 0;
    }

    /// <summary>Gives the version that the device would start with, having checked the hashes of its first pack.</summary>
    private static string CheckFirstPack(TestDeployment deployment, Func<BundleInfo, bool> isChecked)
    {
        var file = File.ReadAllBytes(Path.Combine(deployment.CacheFolder, "committed.manifest"));
        var manifest = ManifestFile.Read(file, deployment.PublicKeyPem, Backend.PublishedLayout.PackageName, version: null);
        foreach (var bundle in manifest.Bundles.Where(bundle => bundle.Tags.Contains("Boot") && isChecked(bundle)))
            Assert.Equal(bundle.Sha256, HashOf(Path.Combine(deployment.CacheFolder, "bundles", bundle.FileName)));

        return manifest.Version;
    }

    /// <summary>Neither a bad body nor a kill may leave a file under a hash that is not its own.</summary>
    private static void CheckCachedBundles(TestDeployment deployment) => Assert.All(
        Directory.GetFiles(Path.Combine(deployment.CacheFolder, "bundles")),
        file => Assert.Equal(Path.GetFileNameWithoutExtension(file), HashOf(file)));

    private static void CheckStores(TestDeployment deployment)
    {
        Assert.Empty(Directory.GetFiles(deployment.DataFolder, "*.damaged*"));
        foreach (var store in (string[])["settings.json", "preferences.json"])
            Assert.NotEmpty(JsonElement.Parse(File.ReadAllText(Path.Combine(deployment.DataFolder, store))).EnumerateObject());
    }

    private static string HashOf(string file) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));
}
