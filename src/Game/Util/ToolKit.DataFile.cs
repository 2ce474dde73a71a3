using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;
using Engine.Platform;

namespace GameFramwork;

// The player's data file and the scrambled reply of the version service. Both may run on any thread: they touch no
// world and log through the engine log of the calling thread (or the process log on a worker).
public static partial class ToolKit
{
    /// <summary>Suffix of a data file that could not be read back, kept aside so a later save cannot overwrite it.</summary>
    public const string DamagedSuffix = ".damaged";

    // Text read back from the data file must be what was written: a wrong byte is damage, not a '?' to carry on with.
    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// AES-CBC with PKCS#7 padding over the UTF-8 bytes of <paramref name="pString"/>, keyed by the UTF-8 bytes of
    /// <paramref name="pKey"/> (16, 24 or 32 of them). The file format holds the cipher bytes only, so the
    /// initialisation vector is derived from the key: the first 16 bytes of its SHA-256. Null, logged, on failure.
    /// </summary>
    public static byte[]? RijndaelEncrypt(string? pString, string? pKey)
    {
        if (pString is null)
        {
            Log.Error("RijndaelEncrypt: no text to encrypt");
            return null;
        }
        using var aes = CreateCipher(pKey, "RijndaelEncrypt");
        if (aes is null) return null;
        return aes.EncryptCbc(Encoding.UTF8.GetBytes(pString), DeriveIv(aes.Key), PaddingMode.PKCS7);
    }

    /// <summary>The reverse of <see cref="RijndaelEncrypt"/>; null, logged, for a wrong key or damaged bytes.</summary>
    public static string? RijndaelDecrypt(byte[]? toEncryptArray, string? pKey)
    {
        if (toEncryptArray is null)
        {
            Log.Error("RijndaelDecrypt: no bytes to decrypt");
            return null;
        }
        using var aes = CreateCipher(pKey, "RijndaelDecrypt");
        if (aes is null) return null;
        try
        {
            byte[] plain = aes.DecryptCbc(toEncryptArray, DeriveIv(aes.Key), PaddingMode.PKCS7);
            return s_StrictUtf8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Log.Error($"RijndaelDecrypt: the {toEncryptArray.Length} bytes are not data of this key ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Encrypts <paramref name="json"/> with <see cref="key"/> and replaces the file. The new bytes go to a temporary
    /// file that is renamed over the old one, so a crash during the write keeps the previous save whole. False,
    /// logged, when nothing was written; the previous file is then untouched.
    /// </summary>
    public static bool SavePlayerData(string? json, string? filePath)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            Log.Error("SavePlayerData: no file path");
            return false;
        }
        byte[]? bytes = RijndaelEncrypt(json, key);
        if (bytes is null)
        {
            Log.Error($"SavePlayerData: nothing written to '{filePath}'");
            return false;
        }
        try
        {
            FileStore.WriteAllBytes(filePath, bytes);
            return true;
        }
        catch (IOException e)
        {
            Log.Error($"SavePlayerData: {e.Message}; the previous save is kept");
            return false;
        }
    }

    /// <summary>
    /// The text saved in the file, or null: silently when there is no file, logged when it cannot be read. A file
    /// this key cannot decrypt is renamed to "&lt;file&gt;.damaged" (or ".damaged.1", …) so that the fresh save
    /// that follows does not destroy what may still be recovered.
    /// </summary>
    public static string? LoadPlayerData(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            Log.Error("LoadPlayerData: no file path");
            return null;
        }
        if (!FileStore.FileExists(filePath)) return null;
        // A bad key setting is not damage of the file: leave the file where it is.
        using (var check = CreateCipher(key, "LoadPlayerData"))
        {
            if (check is null) return null;
        }
        byte[] bytes;
        try
        {
            bytes = FileStore.ReadAllBytes(filePath);
        }
        catch (IOException e)
        {
            Log.Error($"LoadPlayerData: {e.Message}");
            return null;
        }
        string? text = RijndaelDecrypt(bytes, key);
        if (text is null) SetAside(filePath);
        return text;
    }

    /// <summary>
    /// XORs byte i with i mod <see cref="Setting.XORModulus"/>, in place, and returns the same array. With a modulus
    /// outside 1…255 the bytes are left as they are and the error is logged.
    /// </summary>
    public static byte[]? XOR(byte[]? bytes)
    {
        if (bytes is not null) TryXor(bytes);
        return bytes;
    }

    /// <summary><see cref="XOR"/> over the UTF-8 bytes, then Base64; null, logged, on failure.</summary>
    public static string? XOREncrypt(string? json)
    {
        if (json is null) return null;
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        return TryXor(bytes) ? Convert.ToBase64String(bytes) : null;
    }

    /// <summary>Base64, <see cref="XOR"/>, then UTF-8; null, logged, for text that is not such a reply.</summary>
    public static string? XORDecrypt(string? json)
    {
        if (json is null) return null;
        try
        {
            byte[] bytes = Convert.FromBase64String(json);
            return TryXor(bytes) ? s_StrictUtf8.GetString(bytes) : null;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Log.Error($"XORDecrypt: the reply is not scrambled text ({e.Message})");
            return null;
        }
    }

    private static bool TryXor(byte[] bytes)
    {
        int m = Setting.XORModulus;
        if (m is < 1 or > 255)
        {
            Log.Error($"XOR: the modulus {m} is outside 1..255");
            return false;
        }
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= (byte)(i % m);
        return true;
    }

    private static Aes? CreateCipher(string? pKey, string caller)
    {
        int length = pKey is null ? 0 : Encoding.UTF8.GetByteCount(pKey);
        if (length is not (16 or 24 or 32))
        {
            // The key itself is never written to the log.
            Log.Error($"{caller}: the cipher key must be 16, 24 or 32 bytes of UTF-8, not {length}");
            return null;
        }
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(pKey!);
        return aes;
    }

    private static byte[] DeriveIv(byte[] keyBytes) => SHA256.HashData(keyBytes).AsSpan(0, 16).ToArray();

    private static void SetAside(string filePath)
    {
        string aside = filePath + DamagedSuffix;
        for (int n = 1; FileStore.Exists(aside); n++) aside = $"{filePath}{DamagedSuffix}.{n}";
        try
        {
            FileStore.Move(filePath, aside);
            Log.Error($"LoadPlayerData: '{filePath}' could not be read back and was kept as '{aside}'");
        }
        catch (IOException e)
        {
            Log.Error($"LoadPlayerData: '{filePath}' could not be read back nor kept aside: {e.Message}");
        }
    }
}
