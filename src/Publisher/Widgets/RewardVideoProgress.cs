using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Publisher;

/// <summary>Fills the placeholder video's bar with the part that has played.</summary>
public sealed class RewardVideoProgress : Component
{
    /// <summary>The bar, filled from the left.</summary>
    public Image? Bar { get; set; }

    protected override void OnLateFrame()
    {
        if (Bar == null || GetComponent<PublisherUiNode>()?.Behaviour is not NativeRewardVideoAd video) return;
        Bar.fillAmount = video.Duration > 0f ? video.Elapsed / video.Duration : 1f;
    }
}
