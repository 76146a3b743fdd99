namespace Quenby.Publisher;

/// <summary>The privacy-agreement widget: its button opens the host's privacy page.</summary>
public sealed class PrivacyWidget(IPublisherNode gameObject)
{
    public IPublisherNode gameObject { get; } = gameObject;

    public void OnBtnClickListener() => KoUtils.koTool?.jumpPravicy();
}
