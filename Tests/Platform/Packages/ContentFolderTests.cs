using System.Runtime.InteropServices;
using Qel.Engine;
using Qel.Testing;

namespace Qel.Packages.Tests;

public sealed class ContentFolderTests : IDisposable
{
    private const string Secret = "the key, which is secret";

    private readonly TestContent _content = new TestContent().Put("a", "Assets/a.txt", "plain words");

    private string SecretFile => Path.Combine(Path.GetDirectoryName(_content.ContentFolder)!, "content.key");

    private string LinkFile => Path.Combine(_content.ContentFolder, "Assets/key.bytes");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The link is made before the plan, or after it and before the bundle is read, in place of a file of the secret's size:
    /// either way the file is judged by the handle that it is read through.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_content_file_that_is_a_secret_is_refused_when_it_is_sized_or_packed(bool isHardLink, bool isAfterPlan)
    {
        File.WriteAllText(SecretFile, Secret);
        _content.Put("a", "Assets/key.bytes", new string('x', Secret.Length));
        var content = new ContentFolder(_content.ContentFolder)
        {
            Forbidden = new Dictionary<FileIdentity, string> { [FilePaths.IdentityOf(SecretFile)!.Value] = SecretFile },
        };
        var plan = isAfterPlan ? content.PlanBundles().Single() : null;
        File.Delete(LinkFile);
        if (isHardLink)
            Assert.Equal(0, Link(SecretFile, LinkFile));
        else
            File.CreateSymbolicLink(LinkFile, SecretFile);

        Action read = plan is null ? () => content.PlanBundles() : () => BundleFile.Describe(plan, content);
        var refusal = Assert.Throws<InvalidDataException>(read);
        Assert.Equal(
            $"'{LinkFile}' {(isHardLink ? "is a hard link to" : "leads to")} the secret '{SecretFile}', and would be bundled"
            + " for anybody to read: take it out of the content.",
            refusal.Message);
        if (plan is not null)
        {
            var writing = Assert.Throws<InvalidDataException>(() => BundleFile.Write(plan, content, Stream.Null));
            Assert.Equal(refusal.Message, writing.Message);
        }
    }

    /// <summary>Sparse files, so that a gibibyte costs nothing: the limit is found before any of them is read.</summary>
    [Theory]
    [InlineData(new[] { BundleInfo.MaxSize + 1 }, "'Assets/Large/0.bin' is too large for a bundle.")]
    [InlineData(new[] { BundleInfo.MaxSize / 2 + 1, BundleInfo.MaxSize / 2 }, "The bundle 'large' would hold 1073741825 bytes,"
        + " more than the 1073741824 that a bundle may: share its paths out into more bundles in bundles.json.")]
    [InlineData(new[] { BundleInfo.MaxSize / 2, BundleInfo.MaxSize / 2 }, null)]
    public void A_file_or_a_bundle_over_the_limit_that_a_client_takes_is_refused(long[] sizes, string? refusal)
    {
        for (var i = 0; i < sizes.Length; i++)
        {
            _content.Put("large", $"Assets/Large/{i}.bin", "");
            using var file = File.OpenWrite(Path.Combine(_content.ContentFolder, $"Assets/Large/{i}.bin"));
            file.SetLength(sizes[i]);
        }

        var plan = () => new ContentFolder(_content.ContentFolder).PlanBundles();
        if (refusal is null)
            Assert.Equal(BundleInfo.MaxSize, plan().Single(bundle => bundle.Name == "large").Size);
        else
            Assert.Equal(refusal, Assert.Throws<InvalidDataException>(plan).Message);
    }

    [DllImport("libc", EntryPoint = "link", CharSet = CharSet.Ansi)]
    private static extern int Link(string existing, string made);
}
