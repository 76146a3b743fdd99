using System.Globalization;

namespace Quenby.Publisher;

/// <summary>Text forms used in log lines and URLs, independent of the machine's culture.</summary>
internal static class KoText
{
    public static string Of(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Of(long v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Of(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Of(bool v) => v ? "True" : "False";

    /// <summary>A possibly long text (a server reply) cut to a length fit for one log line.</summary>
    public static string Clip(string? text, int max = 2000) =>
        text == null ? "" : text.Length <= max ? text : text[..max] + "…(" + Of(text.Length) + " chars)";

    public static string Of(object? v) => v switch
    {
        null => "",
        string s => s,
        bool b => Of(b),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        System.Text.Json.Nodes.JsonNode n => KoJson.Text(n),
        _ => v.ToString() ?? "",
    };
}
