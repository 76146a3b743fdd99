namespace Quenby.Publisher;

/// <summary>
/// What the editor's placeholder ads share: "BtnClose" destroys the placeholder, the two
/// download buttons stand for a click on the ad.
/// </summary>
public abstract class NativeAdPlaceholder
{
    protected NativeAdPlaceholder(IPublisherNode gameObject) => this.gameObject = gameObject;

    /// <summary>The placeholder's element.</summary>
    public IPublisherNode gameObject { get; }

    /// <summary>The log prefix of a click, such as "NativeBanner btnName >>>".</summary>
    protected abstract string ClickPrefix { get; }

    /// <summary>The line logged for a click on the ad.</summary>
    protected abstract string AdClickLine { get; }

    /// <summary>True when the click line goes through the SDK log rather than the engine's log.</summary>
    protected virtual bool LogThroughSdk => false;

    /// <summary>A button of the placeholder was pressed.</summary>
    public void OnBtnClickListener(string btnName)
    {
        if (LogThroughSdk) KoUtils.showLog(ClickPrefix + btnName);
        else PublisherServices.Log.Info(ClickPrefix + btnName);
        switch (btnName)
        {
            case "BtnClose":
                gameObject.Destroy();
                break;
            case "BtnDownLoad":
            case "BtnHideDownLoad":
                KoUtils.showLog(AdClickLine);
                break;
        }
    }
}
