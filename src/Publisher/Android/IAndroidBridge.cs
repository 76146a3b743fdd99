namespace Quenby.Publisher;

/// <summary>The engine's Java bridge: opens a handle to a Java class by its full name.</summary>
public interface IAndroidBridge
{
    /// <summary>A handle to the class; throws when the class cannot be found.</summary>
    IAndroidJavaClass Open(string className);
}
