using System.Security.Cryptography;
using System.Text;

namespace Quenby.Publisher;

/// <summary>
/// Text encryption with AES-256-CBC and PKCS#7 padding. The password, initialisation vector and
/// salt are settings (with built-in defaults) that a build may change at run time; none of them is
/// ever written to a log. Ciphertexts travel as standard Base64, plain texts as UTF-8.
/// </summary>
public static class KoAESUtils
{
    /// <summary>The default password.</summary>
    public const string DefaultDecryptKey = "k3Rw9dMp2Vn8Qs5T";

    /// <summary>The default initialisation vector (16 bytes, Base64).</summary>
    public const string DefaultDecryptIV = "Pz2mWq8LcT5nYd0xHv3sKA==";

    /// <summary>The default key-derivation salt (16 bytes, Base64).</summary>
    public const string DefaultDecryptSalt = "Nc6tRb1ZeX9uFo4jLs7hWg==";

    private static string _iv = DefaultDecryptIV;
    private static string _salt = DefaultDecryptSalt;

    /// <summary>The password; must not be empty when encrypting.</summary>
    public static string DecryptKey { get; set; } = DefaultDecryptKey;

    /// <summary>The initialisation vector: 16 bytes written as Base64.</summary>
    public static string DecryptIV
    {
        get => _iv;
        set => _iv = Check16(value, nameof(DecryptIV));
    }

    /// <summary>The key-derivation salt: 16 bytes written as Base64.</summary>
    public static string DecryptSalt
    {
        get => _salt;
        set => _salt = Check16(value, nameof(DecryptSalt));
    }

    /// <summary>Encrypts a text; the result is the Base64 of the ciphertext.</summary>
    public static string AESEncrypt(string EncryptString) =>
        Convert.ToBase64String(AESEncrypt(Encoding.UTF8.GetBytes(EncryptString)));

    /// <summary>Encrypts bytes with the key derived from <see cref="DecryptKey"/>.</summary>
    public static byte[] AESEncrypt(byte[] EncryptByte)
    {
        if (EncryptByte.Length == 0) throw new ArgumentException("明文不得为空");
        if (string.IsNullOrEmpty(DecryptKey)) throw new ArgumentException("密钥不得为空");
        using var aes = Create(DecryptKey);
        return aes.EncryptCbc(EncryptByte, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts the Base64 text of a ciphertext made by <see cref="AESEncrypt(string)"/>.</summary>
    public static string AESDecrypt(string DecryptString) =>
        Encoding.UTF8.GetString(AESDecrypt(Convert.FromBase64String(DecryptString), DecryptKey));

    /// <summary>Decrypts bytes with the key derived from <paramref name="DecryptKey"/>.</summary>
    public static byte[] AESDecrypt(byte[] DecryptByte, string DecryptKey)
    {
        if (DecryptByte.Length == 0) throw new ArgumentException("密文不得为空");
        if (string.IsNullOrEmpty(DecryptKey)) throw new ArgumentException("密钥不得为空");
        using var aes = Create(DecryptKey);
        return aes.DecryptCbc(DecryptByte, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>
    /// The 32-byte AES key of a password: T1 = SHA-1(password ‖ salt), Tn = SHA-1(Tn−1) up to
    /// T100; the key is T100 followed by the first 12 bytes of SHA-1("1" ‖ T99).
    /// </summary>
    internal static byte[] DeriveKey(string password, byte[] salt)
    {
        byte[] p = Encoding.UTF8.GetBytes(password);
        byte[] t = SHA1.HashData([.. p, .. salt]);
        byte[] previous = t;
        for (int n = 2; n <= 100; n++)
        {
            previous = t;
            t = SHA1.HashData(t);
        }
        byte[] extra = SHA1.HashData([(byte)'1', .. previous]);
        byte[] key = new byte[32];
        t.CopyTo(key, 0);
        Array.Copy(extra, 0, key, 20, 12);
        return key;
    }

    private static Aes Create(string password)
    {
        var aes = Aes.Create();
        aes.Key = DeriveKey(password, Convert.FromBase64String(_salt));
        aes.IV = Convert.FromBase64String(_iv);
        return aes;
    }

    private static string Check16(string base64, string name)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            throw new ArgumentException(name + " must be 16 bytes written as Base64");
        }
        if (bytes.Length != 16) throw new ArgumentException(name + " must be 16 bytes written as Base64");
        return base64;
    }

    internal static void ResetSettings()
    {
        DecryptKey = DefaultDecryptKey;
        _iv = DefaultDecryptIV;
        _salt = DefaultDecryptSalt;
    }
}
