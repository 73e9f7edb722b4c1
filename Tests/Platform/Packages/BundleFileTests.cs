using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Qel.Testing;

namespace Qel.Packages.Tests;

public sealed class BundleFileTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The stored file is the assets in the plan's order, scrambled; its CRC is of the plain bytes and its hash of the stored
    /// ones. A file of more than one piece and an empty one cross the places where a piece ends.
    /// </summary>
    [Fact]
    public void A_bundle_is_made_as_it_always_was_whatever_the_size_of_its_files()
    {
        _content.Put("a", "Assets/a.txt", "plain words").Put("a", "Assets/More/b.txt", "bee");
        var small = Pack(Plan("a"));
        Assert.Equal(
            ("e47a2a4a18b64f2210392a77cd24da401cb640dad01d3003be9663ab6dce0664", 3306816371u),
            (small.Bundle.Sha256, small.Bundle.Crc32));

        byte[][] files = [TestContent.Noise(2 * ContentFolder.PieceBytes + 5, seed: 1), [], TestContent.Noise(77, seed: 2)];
        for (var i = 0; i < files.Length; i++)
            _content.Put("large", $"Assets/Large/{i}.bin", files[i]);

        var (bundle, stored) = Pack(Plan("large"));

        byte[] plain = [.. files.SelectMany(file => file)];
        Assert.Equal([.. plain.Select(value => (byte)(value ^ BundleXorCipher.Key))], stored);
        Assert.Equal(
            (Convert.ToHexStringLower(SHA256.HashData(stored)), Crc32.HashToUInt32(plain), (long)plain.Length),
            (bundle.Sha256, bundle.Crc32, bundle.Size));
    }

    [Theory]
    [InlineData(+1)]
    [InlineData(-1)]
    public void A_file_whose_size_changed_since_the_plan_is_refused(int change)
    {
        _content.Put("a", "Assets/a.txt", "plain words");
        var plan = Plan("a");
        _content.Put("a", "Assets/a.txt", new string('x', "plain words".Length + change));

        var refusal = Assert.Throws<IOException>(() => BundleFile.Describe(plan, Content()));
        Assert.Equal("'Assets/a.txt' changed while it was being packed.", refusal.Message);
        Assert.Equal(refusal.Message, Assert.Throws<IOException>(() => BundleFile.Write(plan, Content(), Stream.Null)).Message);
    }

    public static TheoryData<string, bool> Armours()
    {
        using var ec = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var rsa = RSA.Create(1024);
        var password = new PbeParameters(PbeEncryptionAlgorithm.Aes128Cbc, HashAlgorithmName.SHA256, 1);
        return new()
        {
            { ec.ExportPkcs8PrivateKeyPem(), true },
            { ec.ExportECPrivateKeyPem(), true },
            { rsa.ExportRSAPrivateKeyPem(), true },
            { ec.ExportEncryptedPkcs8PrivateKeyPem("secret", password), true },
            { "-----BEGIN OPENSSH PRIVATE KEY-----\nb3BlbnNzaC1rZXktdjEAAAAA\n-----END OPENSSH PRIVATE KEY-----\n", true },
            { "text before -----BEGIN DSA PRIVATE KEY-----", true },
            { ec.ExportSubjectPublicKeyInfoPem(), false },
            { "-----BEGIN CERTIFICATE-----\nMIIB\n-----END CERTIFICATE-----", false },
            { "a PRIVATE KEY----- in words", false },
            { "-----BEGIN XPRIVATE KEY-----", false },
            { "-----BEGIN PRIVATE KEYS-----", false },
            { "-----BEGIN PRIVATE KEY\n-----", false },
            { "-----END PRIVATE KEY-----", false },
        };
    }

    [Theory]
    [MemberData(nameof(Armours))]
    public void A_file_that_holds_a_private_key_in_PEM_form_is_never_bundled(string text, bool isKey)
    {
        var file = Encoding.ASCII.GetBytes(text);
        _content.Put("a", "Assets/a.txt", "plain words").Put("a", "Assets/key.bytes", file);
        Assert.Equal(isKey, Refusal(Plan("a")) is not null);

        // The armour's line, split at each of its bytes between two pieces of the read.
        var armour = text[text.IndexOf("-----", StringComparison.Ordinal)..].Split('\n')[0];
        for (var split = 0; split <= armour.Length; split++)
        {
            _content.Put("a", "Assets/key.bytes", new string('=', ContentFolder.PieceBytes - split) + armour + "\n");
            var refusal = Refusal(Plan("a"));
            Assert.True(isKey == refusal is not null, $"split after {split} bytes: {refusal}");
            if (isKey)
            {
                var path = Path.Combine(_content.ContentFolder, "Assets/key.bytes");
                Assert.Equal(
                    $"'{path}' holds a private key, and would be bundled for anybody to read: take it out of the content.",
                    refusal);
            }
        }
    }

    private ContentFolder Content() => new(_content.ContentFolder);

    private BundleInfo Plan(string name) => Content().PlanBundles().Single(bundle => bundle.Name == name);

    private (BundleInfo Bundle, byte[] Stored) Pack(BundleInfo plan)
    {
        var bundle = BundleFile.Describe(plan, Content());
        using var stored = new MemoryStream();
        BundleFile.Write(bundle, Content(), stored);
        return (bundle, stored.ToArray());
    }

    /// <summary>The line that the describing pass refuses the bundle with, which the writing pass must agree with.</summary>
    private string? Refusal(BundleInfo plan)
    {
        var describing = Record.Exception(() => BundleFile.Describe(plan, Content()));
        var writing = Record.Exception(() => BundleFile.Write(plan, Content(), Stream.Null));
        Assert.Equal(describing?.Message, writing?.Message);
        return describing is null ? null : Assert.IsType<InvalidDataException>(describing).Message;
    }
}
