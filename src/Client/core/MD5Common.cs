using System.Security.Cryptography;
using System.Text;

namespace kel_framework;

/// <summary>The text digest the payment signatures and the phone-password requests are built on.</summary>
public static class MD5Common
{
    /// <summary>The MD5 digest of the UTF-8 bytes, as 32 lowercase hexadecimal digits.</summary>
    public static string GetMd5Hash(string strInput)
    {
        ArgumentNullException.ThrowIfNull(strInput);
#pragma warning disable CA5351 // the server's signature format is MD5
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strInput)));
#pragma warning restore CA5351
    }

    public static bool VerifyMd5Hash(string strInput, string strHash)
        => string.Equals(GetMd5Hash(strInput), strHash, StringComparison.OrdinalIgnoreCase);
}
