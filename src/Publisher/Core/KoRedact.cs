using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quenby.Publisher;

/// <summary>
/// Keeps secrets (login codes, keys, tokens, session keys, the host's user ids) out of log lines.
/// A value is secret by the name of the member that holds it, in a JSON body, a query string or
/// a fragment; names are compared in any letter case, with or without '_' and '-', and after
/// percent-decoding, so "access_token", "accessToken" and "Access%5FToken" are one name. In a
/// body only texts are masked: a number or a flag under such a name is a status ("code": 0).
/// </summary>
internal static partial class KoRedact
{
    /// <summary>What a secret value is written as.</summary>
    public const string Mask = "***";

    /// <summary>Most characters of a reply body that reach the log.</summary>
    public const int ReplyChars = 300;

    // Names as compared: lower case, without separators.
    private static readonly HashSet<string> SecretNames = new(StringComparer.Ordinal)
    {
        "accesstoken", "refreshtoken", "idtoken", "token", "sessionkey", "sessionid", "session", "sid",
        "openid", "unionid", "apikey", "appkey", "appsecret", "clientsecret", "secret", "password", "passwd",
        "pwd", "code", "signature", "sign", "key", "privatekey", "auth", "authorization", "ticket",
        "cookie", "credential", "credentials",
    };

    // Any name ending so is secret too ("wx_refresh_token", "payment_secret").
    private static readonly string[] SecretEndings = ["token", "secret", "password", "sessionkey", "apikey", "privatekey", "signature"];

    /// <summary>Whether a member of this name holds a secret.</summary>
    public static bool IsSecretName(string name)
    {
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(name.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            decoded = name;
        }
        var plain = new StringBuilder(decoded.Length);
        foreach (char c in decoded)
            if (char.IsLetterOrDigit(c)) plain.Append(char.ToLowerInvariant(c));
        var key = plain.ToString();
        if (SecretNames.Contains(key)) return true;
        foreach (var ending in SecretEndings)
            if (key.EndsWith(ending, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A secret as it may appear in a log: only its length.</summary>
    public static string Secret(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(empty)" : Mask + "(" + KoText.Of(secret.Length) + " chars)";

    /// <summary>
    /// The URL with the user information (user:password@) and the values of secret members of the
    /// query and of the fragment replaced by "***".
    /// </summary>
    public static string Url(string url)
    {
        if (string.IsNullOrEmpty(url)) return url ?? "";
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0)
        {
            int start = scheme + 3;
            int end = url.IndexOfAny(['/', '?', '#'], start);
            if (end < 0) end = url.Length;
            int at = url.LastIndexOf('@', end - 1, end - start);
            if (at >= start) url = url[..start] + Mask + url[at..];
        }
        int hash = url.IndexOf('#');
        string fragment = hash < 0 ? "" : url[(hash + 1)..];
        string head = hash < 0 ? url : url[..hash];
        int q = head.IndexOf('?');
        string result = q < 0 ? head : head[..(q + 1)] + Members(head[(q + 1)..]);
        return hash < 0 ? result : result + "#" + Members(fragment);
    }

    // "a=1&b=2" with the values of secret names masked.
    private static string Members(string text)
    {
        if (text.IndexOf('=') < 0) return text;
        string[] parts = text.Split('&');
        for (int i = 0; i < parts.Length; i++)
        {
            int eq = parts[i].IndexOf('=');
            if (eq > 0 && IsSecretName(parts[i][..eq])) parts[i] = parts[i][..eq] + "=" + Mask;
        }
        return string.Join('&', parts);
    }

    /// <summary>
    /// A reply body fit for one log line: the values of secret members masked, wherever in the
    /// body they are, and cut to <see cref="ReplyChars"/> characters. A body that is not JSON is
    /// masked by its "name": value and name=value pairs.
    /// </summary>
    public static string Reply(string? body) => KoText.Clip(Body(body), ReplyChars);

    /// <summary>A JSON value's text with the values of secret members masked (not cut).</summary>
    public static string Json(JsonNode? node) => node == null ? "" : KoJson.Text(Masked(node.DeepClone()));

    private static string Body(string? body)
    {
        if (string.IsNullOrEmpty(body)) return "";
        try
        {
            if (JsonNode.Parse(body) is { } node) return KoJson.Text(Masked(node));
        }
        catch (JsonException)
        {
        }
        return LoosePair().Replace(body, m => IsSecretName(m.Groups["name"].Value) && !IsNumberOrFlag(m.Groups["value"].Value)
            ? m.Groups["head"].Value + (m.Groups["value"].Value.StartsWith('"') ? "\"" + Mask + "\"" : Mask)
            : m.Value);
    }

    private static bool IsNumberOrFlag(string value) =>
        value is "true" or "false" or "null" || double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);

    private static JsonNode Masked(JsonNode node) => Replacement(node) ?? node;

    // Masks inside the node; a value that must itself change comes back as its replacement.
    private static JsonNode? Replacement(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToArray())
                {
                    if (obj[name] is not { } child) continue;
                    // Secrets are texts (or hold texts): a number or a flag under such a name is a
                    // status, as the "code" of most replies is.
                    if (IsSecretName(name) && child.GetValueKind() is JsonValueKind.String or JsonValueKind.Object or JsonValueKind.Array)
                        obj[name] = Mask;
                    else if (Replacement(child) is { } changed) obj[name] = changed;
                }
                return null;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                    if (array[i] is { } item && Replacement(item) is { } changed) array[i] = changed;
                return null;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String && value.GetValue<string>() is var text
                                      && text.Contains("://", StringComparison.Ordinal):
                return JsonValue.Create(Url(text));
            default:
                return null;
        }
    }

    // "name": "value", "name": value, name=value (as in a broken JSON text or a form body).
    [GeneratedRegex("""(?<head>"?(?<name>[A-Za-z0-9_%.\-]+)"?\s*[:=]\s*)(?<value>"(?:[^"\\]|\\.)*"|[^&\s,;}\]"]+)""")]
    private static partial Regex LoosePair();
}
