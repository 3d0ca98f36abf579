using System.Security.Cryptography;
using System.Text;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The save file's cipher: AES with a 128-bit block and a 256-bit key in cipher-block chaining
/// with PKCS7 padding; key and IV are the ASCII bytes of <see cref="_Key"/> and <see cref="_IV"/>,
/// and the ciphertext travels as Base64. Text is taken as ASCII both ways, so a character outside
/// ASCII comes back as a question mark. Key and IV are fixed for a build and come from
/// <see cref="SaveCipherConfig"/>, read on first use.
/// </summary>
public static class EncryptorClass
{
    /// <summary>The pair as read, and the data folder it was read from; each world keeps its own.</summary>
    private sealed class Loaded
    {
        public string? Iv;
        public string? Key;
        public string? From;
    }

    private static Loaded Pair => WorldLocal<Loaded>.Value;

    /// <summary>The IV: 16 ASCII characters, the same for every file and not stored in it.</summary>
    public static string _IV => EnsureLoaded().Iv!;

    /// <summary>The key: 32 ASCII characters.</summary>
    public static string _Key => EnsureLoaded().Key!;

    /// <summary>Forgets the pair, so that the next use reads the configuration again.</summary>
    public static void ReloadConfiguration()
    {
        var pair = Pair;
        pair.Iv = null;
        pair.Key = null;
    }

    /// <summary>Base64 of the AES ciphertext of the text's ASCII bytes.</summary>
    public static string Encrypt(string decrypted)
    {
        using var aes = Create();
        byte[] plain = Encoding.ASCII.GetBytes(decrypted);
        return Convert.ToBase64String(aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7));
    }

    /// <summary>The ASCII text of the decrypted Base64 text. Throws <see cref="FormatException"/> on bad
    /// Base64 and <see cref="CryptographicException"/> on a wrong key or bad padding.</summary>
    public static string Decrypt(string encrypted)
    {
        using var aes = Create();
        byte[] cipher = Convert.FromBase64String(encrypted);
        return Encoding.ASCII.GetString(aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7));
    }

    private static Aes Create()
    {
        var aes = Aes.Create();
        aes.BlockSize = 128;
        aes.KeySize = 256;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Encoding.ASCII.GetBytes(_Key);
        aes.IV = Encoding.ASCII.GetBytes(_IV);
        return aes;
    }

    private static Loaded EnsureLoaded()
    {
        // A host that moves the data folder (a test, a tool) gets that folder's configuration.
        var pair = Pair;
        if (pair.Key is not null && pair.Iv is not null && pair.From == Application.DataPath) return pair;
        (pair.Key, pair.Iv) = SaveCipherConfig.Resolve();
        pair.From = Application.DataPath;
        return pair;
    }
}
