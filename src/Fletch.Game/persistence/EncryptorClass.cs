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
    private static string? _iv;
    private static string? _key;
    private static string? _loadedFrom;

    /// <summary>The IV: 16 ASCII characters, the same for every file and not stored in it.</summary>
    public static string _IV
    {
        get { EnsureLoaded(); return _iv!; }
    }

    /// <summary>The key: 32 ASCII characters.</summary>
    public static string _Key
    {
        get { EnsureLoaded(); return _key!; }
    }

    /// <summary>Forgets the pair, so that the next use reads the configuration again.</summary>
    public static void ReloadConfiguration()
    {
        _iv = null;
        _key = null;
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

    private static void EnsureLoaded()
    {
        // A host that moves the data folder (a test, a tool) gets that folder's configuration.
        if (_key is not null && _iv is not null && _loadedFrom == Application.DataPath) return;
        var (key, iv) = SaveCipherConfig.Resolve();
        _key = key;
        _iv = iv;
        _loadedFrom = Application.DataPath;
    }
}
