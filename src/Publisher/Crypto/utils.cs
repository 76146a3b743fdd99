using System.Security.Cryptography;
using System.Text;

namespace Quenby.Publisher;

#pragma warning disable CS8981 // the SDK's name for its helpers
/// <summary>Digests, random strings and a node helper.</summary>
public static class utils
#pragma warning restore CS8981
{
    private const string Alphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary><paramref name="len"/> characters drawn uniformly from digits, lower-case and upper-case letters; empty for 0 or less.</summary>
    public static string rand_str(int len)
    {
        if (len <= 0) return "";
        // Every character comes straight from the cryptographic source, so the text can serve as a nonce.
        return RandomNumberGenerator.GetString(Alphabet, len);
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 upper-case hexadecimal digits.</summary>
    public static string md5(string str) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>MD5 of a file's contents as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5HashFromFile(string fileName)
    {
        try
        {
            using var file = new FileStream(fileName, FileMode.Open, FileAccess.Read);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception e)
        {
            throw new IOException("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }

    /// <summary>Destroys every child of the node.</summary>
    public static void DestroyAllChildren(IPublisherNode parent)
    {
        int count = parent.Children.Count;
        for (int i = 0; i < count && parent.Children.Count > 0; i++) parent.Children[0].Destroy();
    }
}
