namespace Quenby.Publisher;

/// <summary>Installs the chosen host: the host flag, and the simulated Android SDK or WeChat host.</summary>
public static class PublisherHostSetup
{
    /// <summary>
    /// Selects the host of the options and installs its simulation. Call once at start, after
    /// the resources are wired and before the first <see cref="KoUtils"/> is created.
    /// </summary>
    public static void Install(PublisherHostOptions options)
    {
        PlatUtils.Select(options.Host);
        if (options.ApiBaseAddress != null) KoToolWechat.ApiBaseAddress = options.ApiBaseAddress;
        switch (options.Host)
        {
            case PublisherHostKind.Android:
                // The simulated SDK answers with the local test variant, as a device build carries its own.
                var text = PublisherServices.Resources.LoadText("KoConfig/configs");
                PublisherServices.Android = SimulatedAndroidSdk.WithConfig(KoJson.TryParseObject(text)?["test"]);
                break;
            case PublisherHostKind.Wechat:
                PublisherServices.Wechat = new SimulatedWechatHost();
                break;
        }
    }
}
