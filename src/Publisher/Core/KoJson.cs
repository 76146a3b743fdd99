using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quenby.Publisher;

/// <summary>JSON helpers: text forms of values and parsing that never throws.</summary>
internal static class KoJson
{
    // Logs and replies carry Chinese text; keep it readable instead of \u-escaped.
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The JSON text of a value; the empty value (null) has an empty text.</summary>
    public static string Text(JsonNode? node) => node == null ? "" : node.ToJsonString(Relaxed);

    /// <summary>A string's characters, a number's digits, a boolean's "True" or "False", else the JSON text.</summary>
    public static string TextForm(JsonNode? node)
    {
        if (node == null) return "";
        return node.GetValueKind() switch
        {
            JsonValueKind.String => node.GetValue<string>(),
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            JsonValueKind.Null => "",
            _ => Text(node),
        };
    }

    /// <summary>Parses a JSON text; null when the text is missing or not JSON.</summary>
    public static JsonNode? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Parses a JSON text that must be an object; null otherwise.</summary>
    public static JsonObject? TryParseObject(string? text) => TryParse(text) as JsonObject;

    /// <summary>Reads a member as an integer: a JSON integer or a text of digits.</summary>
    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node == null) return false;
        var kind = node.GetValueKind();
        if (kind != JsonValueKind.Number && kind != JsonValueKind.String) return false;
        return int.TryParse(TextForm(node), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Reads a member's text form as a boolean word, case ignored.</summary>
    public static bool TryBool(JsonNode? node, out bool value)
    {
        value = false;
        return node != null && bool.TryParse(TextForm(node).Trim(), out value);
    }
}
