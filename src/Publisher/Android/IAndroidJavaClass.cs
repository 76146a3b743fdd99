namespace Quenby.Publisher;

/// <summary>
/// A handle to a Java class: static calls by method name with int, float and text arguments.
/// Results that come later arrive as host messages (<see cref="KoUtils.OnHostMessage"/>).
/// </summary>
public interface IAndroidJavaClass
{
    void CallStatic(string method, params object?[] args);

    /// <summary>A static call with a text result.</summary>
    string? CallStaticString(string method, params object?[] args);
}
