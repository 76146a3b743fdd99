using Quenby.Platform.Scene;
using Quenby.Publisher;

namespace Quenby.Game;

/// <summary>A test screen: the publisher's more-games widget, and a button that loads the first scene again.</summary>
public sealed class TestScene : Component
{
    protected override void OnCreate() =>
        ScreenAds.ShowMoreGames(new KoAdParame { parent = PublisherUiNode.Of(GameObject), scale = 0.8f, left = 0, top = 400 });

    /// <summary>The reload button's handler.</summary>
    public void onBtnClickListener() => GameBoot.LoadFirstScene();
}
