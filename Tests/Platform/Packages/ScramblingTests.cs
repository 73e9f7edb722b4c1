using Qel.Testing;

namespace Qel.Packages.Tests;

public class ScramblingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(5000)]
    public void Both_readers_combine_every_byte_with_the_key(int length)
    {
        var stored = TestContent.Noise(length, seed: 1);
        byte[] plain = [.. stored.Select(value => (byte)(value ^ 0xA7))];
        using var folder = new TempFolder();
        using var stream = new BundleStream(folder.Write("bundle", stored));

        // An offset, and more room than there are bytes: only what was delivered may be touched.
        var buffer = new byte[length + 6];
        Assert.Equal(length, stream.Read(buffer, 3, length + 3));
        Assert.Equal([0, 0, 0, .. plain, 0, 0, 0], buffer);

        BundleXorCipher.Apply(stored, BundleXorCipher.Key);
        Assert.Equal(plain, stored);
    }
}
