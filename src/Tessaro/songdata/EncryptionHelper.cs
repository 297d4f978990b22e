using System.Security.Cryptography;
using System.Text;

namespace Ovra.Utils;

/// <summary>The password envelope of the game's protected files: AES-256-CBC with a key derived from the password.</summary>
public static class EncryptionHelper
{
    // The stored files fix these: changing any of them makes existing files unreadable.
    private const int Iterations = 1000;
    private const int KeyBytes = 32;
    private const int IvBytes = 16;

    public static byte[]? Encrypt(string dataToEncrypt, string password, string salt)
    {
        try
        {
            var (key, iv) = Derive(password, salt);
            using var aes = Aes.Create();
            aes.Key = key;
            return aes.EncryptCbc(Encoding.Unicode.GetBytes(dataToEncrypt), iv, PaddingMode.PKCS7);
        }
        catch (Exception e)
        {
            Platform.Log.Warning(e.Message);
            return null;
        }
    }

    public static string Decrypt(byte[] dataToDecrypt, string password, string salt)
    {
        try
        {
            var (key, iv) = Derive(password, salt);
            using var aes = Aes.Create();
            aes.Key = key;
            return Encoding.Unicode.GetString(aes.DecryptCbc(dataToDecrypt, iv, PaddingMode.PKCS7));
        }
        catch (Exception e)
        {
            Platform.Log.Warning(e.Message);
            return string.Empty;
        }
    }

    private static (byte[] Key, byte[] Iv) Derive(string password, string salt)
    {
        // The IV is the start of the same derivation, which is the start of the key.
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.Unicode.GetBytes(salt ?? string.Empty), Iterations, HashAlgorithmName.SHA1, KeyBytes);
        return (key, key[..IvBytes]);
    }
}
