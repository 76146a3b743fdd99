namespace Quenby.Publisher;

/// <summary>Keeps secrets (login codes, keys, tokens) out of log lines.</summary>
internal static class KoRedact
{
    private static readonly string[] SecretNames = ["code", "token", "session_key", "secret", "key", "password", "sign"];

    /// <summary>A secret as it may appear in a log: only its length.</summary>
    public static string Secret(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(empty)" : "***(" + KoText.Of(secret.Length) + " chars)";

    /// <summary>The URL with the values of secret query members replaced by "***".</summary>
    public static string Url(string url)
    {
        int q = url.IndexOf('?');
        if (q < 0) return url;
        string[] parts = url[(q + 1)..].Split('&');
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            int eq = parts[i].IndexOf('=');
            if (eq <= 0) continue;
            string name = parts[i][..eq];
            if (Array.Exists(SecretNames, s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase)))
            {
                parts[i] = name + "=***";
                changed = true;
            }
        }
        return changed ? url[..(q + 1)] + string.Join('&', parts) : url;
    }
}
