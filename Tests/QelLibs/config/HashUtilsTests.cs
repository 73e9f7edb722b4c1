/*
 * Checks an MD5 helper that treats null like an empty string and returns all 32 hex digits when
 * the length is zero, negative or above 32.
 */
namespace QelLibs.Tests;

public class HashUtilsTests
{
    [Theory]
    [InlineData(null, 0, "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("", 8, "d41d8cd9")]
    [InlineData("abc", -1, "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("abc", 40, "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("版本", 0, "fe2df04a168059a153dcd0f18f75d789")]
    public void The_digest_is_of_the_utf8_bytes_and_cut_to_the_length(string? input, int length, string expected) =>
        Assert.Equal(expected, HashUtils.GetMd5(input, length));
}
