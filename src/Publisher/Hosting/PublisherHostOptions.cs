namespace Quenby.Publisher;

/// <summary>
/// The publisher options of the command line: <c>--host editor|android|wechat</c> (editor by
/// default) and <c>--publisher-api URL</c>, the base address of the publisher HTTP API.
/// </summary>
public sealed record PublisherHostOptions(PublisherHostKind Host, string? ApiBaseAddress)
{
    /// <summary>The options' help lines, for the game's --help.</summary>
    public const string Help =
        "  --host editor|android|wechat   publisher host (simulated Android and WeChat hosts); default editor\n" +
        "  --publisher-api URL            base address of the publisher HTTP API (WeChat host)";

    /// <summary>
    /// Reads the publisher options from the arguments; other arguments are ignored. Both
    /// "--host wechat" and "--host=wechat" are accepted. False with a message when a value is
    /// missing or unknown.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out PublisherHostOptions options, out string? error)
    {
        var host = PublisherHostKind.Editor;
        string? api = null;
        error = null;
        options = new PublisherHostOptions(host, api);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = null;
            string name = arg;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            if (name != "--host" && name != "--publisher-api") continue;
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = name + " needs a value";
                    return false;
                }
                value = args[++i];
            }
            if (name == "--host")
            {
                switch (value.ToLowerInvariant())
                {
                    case "editor": host = PublisherHostKind.Editor; break;
                    case "android": host = PublisherHostKind.Android; break;
                    case "wechat": host = PublisherHostKind.Wechat; break;
                    default:
                        error = "unknown --host '" + value + "' (expected editor, android or wechat)";
                        return false;
                }
            }
            else
            {
                if (!KoHttpRequest.IsAllowedAddress(value, out string why))
                {
                    error = "--publisher-api: " + why;
                    return false;
                }
                api = value;
            }
        }
        options = new PublisherHostOptions(host, api);
        return true;
    }
}
