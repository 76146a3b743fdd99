namespace Quenby.Publisher;

/// <summary>
/// The remove-ads widget shown outside Android. The desktop has no store, so on the editor host
/// pressing it stands for a successful purchase; elsewhere it only logs.
/// </summary>
public sealed class RemoveAdWidget(IPublisherNode gameObject)
{
    public IPublisherNode gameObject { get; } = gameObject;

    public void OnBtnClickListener()
    {
        KoUtils.showLog("点击了去除广告挂件");
        if (!PlatUtils.isDebug) return;
        KoUtils.instance?.payCallBack("{\"code\":1,\"msg\":\"editor purchase\"}");
        KoUtils.hideRemoveAdWidget();
    }
}
