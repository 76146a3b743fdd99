/*
 * Forwards gameplay's calls to the manager singletons, or to a component on the object passed in,
 * and keeps no state of its own. A null from a lookup is not thrown on: it is returned, turned
 * into false, or ends the call.
 */
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Play on the game's managers: packages, the sound manager, the tip toast, particles and the camera.</summary>
internal sealed class ManagerPlayServices : IPlayServices
{
    public GameObject? NewFromPackage(string package, string asset) =>
        ABPageMgr.Instance.LoadABPageRes<GameObject>(package, asset);

    /// <summary>
    /// Asks for the asset as a Template, not a GameObject, so the check makes no instance.
    /// </summary>
    public bool HasTemplate(string package, string asset) =>
        ABPageMgr.Instance.LoadABPageRes<Template>(package, asset) is not null;

    // A level's scenery is merged on the worker as well, so the change to it only takes the meshes.
    public void PrepareTemplate(string package, string asset) => ABPageMgr.Instance.PrepareTemplate(package, asset, Scenery.Prepare);

    public void UseSky(string package, string asset)
    {
        var sky = ABPageMgr.Instance.LoadABPageRes<SkyMaterial>(package, asset);
        // Tested before the assignment, because storing null would replace the current sky.
        if (sky is null)
        {
            Log.Warning($"The sky \"{asset}\" is not in the package \"{package}\"; the sky is not changed.");
            return;
        }
        RenderSettings.Skybox = sky;
    }

    /// <summary>
    /// The returned channel is what StopSound and ChangeSoundVolume need to reach this clip alone.
    /// </summary>
    public int PlaySound(string clip, bool loop) => SoundMgr.Instance.play_sound(clip, loop);

    public void StopSound(int channel) => SoundMgr.Instance.stop_sound(channel);

    public void ChangeSoundVolume(int channel, float volume) => SoundMgr.Instance.change_soundvolume(channel, volume);

    public void StopAllSounds() => SoundMgr.Instance.stop_all_sounds();

    public void ShowTip(TipsEnum kind)
    {
        // The kind is set on the controller ShowSubView returns, so only after that call; any
        // other result, null included, is ignored.
        if (UIMgr.Instance.ShowSubView("UI_Tips", null) is UI_Tips_Ctrl tip) tip.curType = kind;
    }

    public bool ShowScreen(string name) => UIMgr.Instance.ShowUIView(name, "") is not null;

    public void PlayParticles(GameObject effect) => effect.GetComponent<ParticleSystem>()?.Play();

    public void SetFieldOfView(GameObject camera, float degrees)
    {
        // The pattern matches only non-null, so an object without a Camera is skipped.
        if (camera.GetComponent<Camera>() is { } lens) lens.FieldOfView = degrees;
    }
}
