/*
 * Passes typed reads and writes to the store in PublisherServices.Store, which is looked up on
 * every call, so replacing that store redirects later calls. Setters write first and then flush;
 * getters ask HasKey first and return the caller's default for a missing key.
 */
namespace Quenby.Publisher;

/// <summary>The persistent key-value store with write-through: every set is on disk at once.</summary>
public static class KOLocalStorage
{
    public static void setIntItem(string key, int value)
    {
        PublisherServices.Store.SetInt(key, value);
        PublisherServices.Store.Flush();
    }

    public static void setStringItem(string key, string value)
    {
        PublisherServices.Store.SetString(key, value);
        PublisherServices.Store.Flush();
    }

    public static void setFloatItem(string key, float value)
    {
        PublisherServices.Store.SetFloat(key, value);
        PublisherServices.Store.Flush();
    }

    /// <summary>
    /// With MemoryKeyValue, a key holding another type also yields the default: after
    /// setStringItem("n", "5"), getIntItem("n", 1) returns 1.
    /// </summary>
    public static int getIntItem(string key, int default_value) =>
        PublisherServices.Store.HasKey(key) ? PublisherServices.Store.GetInt(key, default_value) : default_value;

    public static string getStringItem(string key, string default_value) =>
        PublisherServices.Store.HasKey(key) ? PublisherServices.Store.GetString(key, default_value) : default_value;

    public static float getFloatItem(string key, float default_value) =>
        PublisherServices.Store.HasKey(key) ? PublisherServices.Store.GetFloat(key, default_value) : default_value;
}
