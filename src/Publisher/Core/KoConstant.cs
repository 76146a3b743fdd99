namespace Quenby.Publisher;

/// <summary>Constants shared by the publisher layer.</summary>
public static class KoConstant
{
    /// <summary>Full name of the publisher's Android SDK class.</summary>
    public const string JniClassName = "aa.b.c.a";

    /// <summary>Key-value store key of the publisher user id.</summary>
    public const string ST_KEY_UID = "st_key_uid";
}
