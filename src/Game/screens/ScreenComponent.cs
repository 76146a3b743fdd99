using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Turns the engine's hooks into the screen hooks: creation into the public
/// <see cref="UI_ctrl.OnCreate"/> (callers may run it again), activation into OnShow,
/// deactivation into OnHide.
/// </summary>
public abstract class ScreenComponent : Component
{
    protected sealed override void OnCreate() => CreateScreen();

    protected sealed override void OnEnable() => ShowScreen();

    protected sealed override void OnDisable() => HideScreen();

    private protected abstract void CreateScreen();

    private protected abstract void ShowScreen();

    private protected abstract void HideScreen();
}
