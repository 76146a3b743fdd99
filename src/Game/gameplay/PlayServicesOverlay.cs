using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Play services that hand every call on to <see cref="Inner"/>; a subclass overrides only the
/// calls it changes (a demo's own course, a bench that watches the screens it opens).
/// </summary>
public abstract class PlayServicesOverlay(IPlayServices inner) : IPlayServices
{
    /// <summary>The services the calls are handed on to.</summary>
    public IPlayServices Inner => inner;

    public virtual GameObject? NewFromPackage(string package, string asset) => inner.NewFromPackage(package, asset);
    public virtual bool HasTemplate(string package, string asset) => inner.HasTemplate(package, asset);
    public virtual void PrepareTemplate(string package, string asset) => inner.PrepareTemplate(package, asset);
    public virtual void UseSky(string package, string asset) => inner.UseSky(package, asset);
    public virtual int PlaySound(string clip, bool loop) => inner.PlaySound(clip, loop);
    public virtual void StopSound(int channel) => inner.StopSound(channel);
    public virtual void ChangeSoundVolume(int channel, float volume) => inner.ChangeSoundVolume(channel, volume);
    public virtual void StopAllSounds() => inner.StopAllSounds();
    public virtual void ShowTip(TipsEnum kind) => inner.ShowTip(kind);
    public virtual bool ShowScreen(string name) => inner.ShowScreen(name);
    public virtual void PlayParticles(GameObject effect) => inner.PlayParticles(effect);
    public virtual void SetFieldOfView(GameObject camera, float degrees) => inner.SetFieldOfView(camera, degrees);
}
