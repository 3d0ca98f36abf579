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
        // Kept between saves: the block cipher for the pair, and the plain and cipher bytes.
        public ICryptoTransform? Blocks;
        public byte[] IvBytes = [];
        public byte[] Plain = [];
        public byte[] Cipher = [];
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
        pair.Blocks?.Dispose();
        pair.Blocks = null;
    }

    /// <summary>Base64 of the AES ciphertext of the text's ASCII bytes.</summary>
    public static string Encrypt(string decrypted)
    {
        var base64 = new TextBuffer();
        Encrypt(decrypted, base64);
        return base64.ToString();
    }

    /// <summary>Writes the Base64 of the ciphertext into <paramref name="base64"/> (cleared first).
    /// The chaining and the padding are done here over one block cipher kept for the pair, so
    /// that encrypting again allocates nothing once the buffers are large enough.</summary>
    internal static void Encrypt(ReadOnlySpan<char> decrypted, TextBuffer base64)
    {
        var pair = EnsureLoaded();
        pair.Blocks ??= CreateBlocks(pair);
        // ASCII gives at most one byte a character (a surrogate pair becomes one question mark).
        int room = (decrypted.Length / BlockSize + 1) * BlockSize;
        if (pair.Plain.Length < room) pair.Plain = new byte[room * 2];
        if (pair.Cipher.Length < room) pair.Cipher = new byte[room * 2];
        byte[] plain = pair.Plain, cipher = pair.Cipher;
        int n = Encoding.ASCII.GetBytes(decrypted, plain);
        int padded = (n / BlockSize + 1) * BlockSize;
        // PKCS7: every padding byte holds the padding's length, a whole block when none is needed.
        plain.AsSpan(n, padded - n).Fill((byte)(padded - n));
        ReadOnlySpan<byte> previous = pair.IvBytes;
        for (int at = 0; at < padded; at += BlockSize)
        {
            for (int i = 0; i < BlockSize; i++) plain[at + i] ^= previous[i];
            pair.Blocks.TransformBlock(plain, at, BlockSize, cipher, at);
            previous = cipher.AsSpan(at, BlockSize);
        }
        base64.Clear();
        var into = base64.Reserve(Base64Length(padded));
        Convert.TryToBase64Chars(cipher.AsSpan(0, padded), into, out int written);
        base64.Advance(written);
    }

    private const int BlockSize = 16;

    private static int Base64Length(int bytes) => (bytes + 2) / 3 * 4;

    /// <summary>AES-256 on single blocks (no chaining, no padding): the chaining above makes it CBC.</summary>
    private static ICryptoTransform CreateBlocks(Loaded pair)
    {
        using var aes = Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None;
        pair.IvBytes = aes.IV;
        return aes.CreateEncryptor();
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
        pair.Blocks?.Dispose();
        pair.Blocks = null;
        return pair;
    }
}
