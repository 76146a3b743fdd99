namespace Quenby.Publisher;

/// <summary>The more-games widget: its button opens the host's more-games page.</summary>
public sealed class MoreGameWidget(IPublisherNode gameObject)
{
    public IPublisherNode gameObject { get; } = gameObject;

    public void OnBtnClickListener() => KoUtils.koTool?.jumpMoreGame();
}
