namespace Quenby.Platform.Scene;

/// <summary>A template that cannot be read or built; the message names the file and the object path.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message, Exception? inner = null) : base(message, inner) { }
}
