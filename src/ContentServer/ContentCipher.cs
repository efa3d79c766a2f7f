using System.Security.Cryptography;
using System.Text;

namespace ContentServer;

/// <summary>
/// Enciphers text in the salted form of OpenSSL's enc command, as the game deciphers it: "Salted__", a random
/// 8-byte salt, then AES-256-CBC with PKCS#7 padding, key and IV from the pass phrase and salt by EVP_BytesToKey
/// with MD5 and one round; all of it as base64. Stateless; safe on any thread.
/// </summary>
public static class ContentCipher
{
    private static readonly byte[] Magic = "Salted__"u8.ToArray();

    public static string Encrypt(string plainText, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        ArgumentException.ThrowIfNullOrEmpty(passPhrase);
        var salt = RandomNumberGenerator.GetBytes(8);
        DeriveKeyAndIv(Encoding.UTF8.GetBytes(passPhrase), salt, out var key, out var iv);
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7);
            return Convert.ToBase64String([.. Magic, .. salt, .. cipher]);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
            CryptographicOperations.ZeroMemory(iv);
        }
    }

    // EVP_BytesToKey with MD5, one round: blocks of MD5(previous block, pass phrase, salt) until 48 bytes.
    private static void DeriveKeyAndIv(byte[] passPhrase, byte[] salt, out byte[] key, out byte[] iv)
    {
        var material = new byte[48 + MD5.HashSizeInBytes];
        var filled = 0;
        byte[] previous = [];
        while (filled < 48)
        {
            previous = MD5.HashData([.. previous, .. passPhrase, .. salt]);
            previous.CopyTo(material, filled);
            filled += previous.Length;
        }

        key = material[..32];
        iv = material[32..48];
        CryptographicOperations.ZeroMemory(material);
    }
}
