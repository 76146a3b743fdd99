using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.Storage;

namespace Quenby.Publisher;

/// <summary>The game's one call that starts the publisher layer in the engine, on the host chosen at start.</summary>
public static class PublisherBoot
{
    /// <summary>
    /// Wires the layer to <paramref name="engine"/> and <paramref name="store"/>, installs the host
    /// named by <paramref name="host"/> ("editor", "android" or "wechat"; the last two are our
    /// simulations) and creates the object carrying <see cref="KoUtils"/>. The game does not wait
    /// for it: on the WeChat host the layer becomes ready later.
    /// The address of the publisher HTTP API is the setting <paramref name="apiBaseAddress"/>
    /// (WeChat host); null keeps its default.
    /// </summary>
    /// <exception cref="ArgumentException">The host name or the address is not one we accept.</exception>
    public static KoUtils Start(Engine engine, string host, KeyValueStore store, string? apiBaseAddress = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        var args = new List<string> { "--host", host };
        if (apiBaseAddress != null) args.AddRange(["--publisher-api", apiBaseAddress]);
        if (!PublisherHostOptions.TryParse(args, out var options, out string? error)) throw new ArgumentException(error);
        // A new engine is a new run: nothing of an earlier one (its instance, timers, flags) carries over.
        PublisherServices.ForgetRun();
        PublisherServices.UseEngine(store);
        PublisherServices.Android = null;
        PublisherServices.Wechat = null;
        PublisherHostSetup.Install(options);
        var node = new GameObject("KoUtils");
        return node.AddComponent<KoUtils>();
    }
}
