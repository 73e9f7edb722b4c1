using System.Security.Cryptography;
using System.Text;

namespace QelLibs;

/// <summary>Digests of texts, in the form that the web services expect in a request's signature.</summary>
public static class HashUtils
{
    /// <summary>The MD5 of the UTF-8 bytes in lower-case hexadecimal; a length from 1 to 31 keeps that many digits.</summary>
    public static string GetMd5(string? input, int length = 0)
    {
        var digits = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input ?? "")));
        return length > 0 && length < digits.Length ? digits[..length] : digits;
    }
}
