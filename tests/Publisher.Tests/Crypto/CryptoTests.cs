using System.Diagnostics;
using System.Text;
using Quenby.Platform.Storage;
using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>
/// The openssl command line, as an implementation of SHA-1 and AES-256-CBC that owes nothing
/// to ours: the known vectors of the AES tests are computed with it.
/// </summary>
public static class OpenSsl
{
    public static byte[] Run(byte[] input, params string[] args)
    {
        var start = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the AES vectors need the openssl command (apt-get install openssl)", e);
        }
        using (process)
        {
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
            using var output = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(output);
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException("openssl " + string.Join(' ', args) + ": " + error);
            return output.ToArray();
        }
    }

    public static byte[] Sha1(byte[] data) => Run(data, "dgst", "-sha1", "-binary");

    /// <summary>The key of the layer's key derivation, with every SHA-1 taken by openssl.</summary>
    public static byte[] DeriveKey(string password, byte[] salt)
    {
        byte[] t = Sha1([.. Encoding.UTF8.GetBytes(password), .. salt]);
        byte[] previous = t;
        for (int n = 2; n <= 100; n++)
        {
            previous = t;
            t = Sha1(t);
        }
        byte[] extra = Sha1([(byte)'1', .. previous]);
        return [.. t, .. extra.AsSpan(0, 12).ToArray()];
    }

    public static byte[] AesCbcEncrypt(byte[] key, byte[] iv, byte[] plain) =>
        Run(plain, "enc", "-aes-256-cbc", "-K", Convert.ToHexString(key), "-iv", Convert.ToHexString(iv));
}

[Collection(KoCollection.Name)]
public sealed class CryptoTests
{
    [Theory]
    [InlineData("k3Rw9dMp2Vn8Qs5T", "hello")]
    [InlineData("k3Rw9dMp2Vn8Qs5T", "exactly sixteen!")]
    [InlineData("另一个密钥", "关卡 12 完成，金币 +50")]
    public void Ciphertexts_match_openssl_and_round_trip(string password, string plain)
    {
        using var h = new KoHarness();
        KoAESUtils.DecryptKey = password;
        byte[] salt = Convert.FromBase64String(KoAESUtils.DefaultDecryptSalt);
        byte[] iv = Convert.FromBase64String(KoAESUtils.DefaultDecryptIV);
        string expected = Convert.ToBase64String(OpenSsl.AesCbcEncrypt(OpenSsl.DeriveKey(password, salt), iv, Encoding.UTF8.GetBytes(plain)));

        string cipher = KoAESUtils.AESEncrypt(plain);

        Assert.Equal(expected, cipher);
        Assert.Equal(cipher, KoAESUtils.AESEncrypt(plain));
        Assert.Equal(plain, KoAESUtils.AESDecrypt(cipher));
        Assert.Equal(Encoding.UTF8.GetBytes(plain), KoAESUtils.AESDecrypt(Convert.FromBase64String(cipher), password));
    }

    [Fact]
    public void The_default_key_gives_the_vector_openssl_gives()
    {
        // Worked out in a shell: 100 rounds of "openssl dgst -sha1" for the key, then
        // "openssl enc -aes-256-cbc -K 5dbde5d2…4310da -iv <default IV>" over "abc".
        using var h = new KoHarness();

        Assert.Equal("Ex27FflzKH21q00H+dPj4A==", KoAESUtils.AESEncrypt("abc"));
    }

    [Theory]
    // plain text, password, expected message
    [InlineData("", "", "明文不得为空")]
    [InlineData("", "k", "明文不得为空")]
    [InlineData("abc", "", "密钥不得为空")]
    public void Encryption_refuses_an_empty_text_before_an_empty_key(string plain, string password, string message)
    {
        using var h = new KoHarness();
        KoAESUtils.DecryptKey = password;

        var error = Assert.ThrowsAny<Exception>(() => KoAESUtils.AESEncrypt(plain));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData(0, "k", "密文不得为空")]
    [InlineData(16, "", "密钥不得为空")]
    public void Decryption_refuses_empty_input_and_empty_key(int length, string password, string message)
    {
        using var h = new KoHarness();

        var error = Assert.ThrowsAny<Exception>(() => KoAESUtils.AESDecrypt(new byte[length], password));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_wrong_key_or_a_truncated_ciphertext_fails_with_the_cipher_error()
    {
        using var h = new KoHarness();
        byte[] cipher = Convert.FromBase64String(KoAESUtils.AESEncrypt("a secret of some length"));

        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => KoAESUtils.AESDecrypt(cipher, "another key"));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => KoAESUtils.AESDecrypt(cipher[..15], KoAESUtils.DecryptKey));
    }

    [Theory]
    // RFC 1321 test suite
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    public void Md5_of_a_text_and_of_a_file_with_its_bytes(string text, string upper)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, Encoding.UTF8.GetBytes(text));

            Assert.Equal(upper, utils.md5(text));
            Assert.Equal(upper.ToLowerInvariant(), utils.GetMD5HashFromFile(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Md5_of_a_missing_file_fails_with_its_prefix()
    {
        var error = Assert.ThrowsAny<Exception>(() => utils.GetMD5HashFromFile(Path.Combine(Path.GetTempPath(), "no-such-quenby-file.bin")));

        Assert.StartsWith("GetMD5HashFromFile() fail,error:", error.Message);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Random_strings_have_the_length_asked_from_the_62_letter_alphabet(int length)
    {
        const string alphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

        string text = utils.rand_str(length);

        Assert.Equal(Math.Max(0, length), text.Length);
        Assert.All(text, c => Assert.Contains(c, alphabet));
    }

    [Fact]
    public void Random_strings_cover_the_alphabet_and_differ()
    {
        var seen = new HashSet<char>(string.Concat(Enumerable.Range(0, 200).Select(_ => utils.rand_str(32))));

        Assert.Equal(62, seen.Count);
        Assert.NotEqual(utils.rand_str(16), utils.rand_str(16));
    }

    [Fact]
    public void Local_storage_writes_through_and_survives_a_restart()
    {
        string dir = Directory.CreateTempSubdirectory("quenby-kv-").FullName;
        string path = Path.Combine(dir, "store.db");
        try
        {
            using (var store = KeyValueStore.Open(path))
            using (var h = new KoHarness())
            {
                PublisherServices.Store = new KeyValueStoreAdapter(store);
                Assert.Equal(3, KOLocalStorage.getIntItem("k", 3));
                KOLocalStorage.setIntItem("k", 5);
                KOLocalStorage.setStringItem("s", "文字");
                KOLocalStorage.setFloatItem("f", 2.5f);
            }
            using (var store = KeyValueStore.Open(path))
            using (var h = new KoHarness())
            {
                PublisherServices.Store = new KeyValueStoreAdapter(store);
                Assert.Equal(5, KOLocalStorage.getIntItem("k", 0));
                Assert.Equal("文字", KOLocalStorage.getStringItem("s", ""));
                Assert.Equal(2.5f, KOLocalStorage.getFloatItem("f", 0f));
                Assert.Equal("d", KOLocalStorage.getStringItem("absent", "d"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
