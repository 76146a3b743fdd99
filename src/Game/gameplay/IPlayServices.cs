using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// What play needs from the content packages, the sound manager, the screens and the drawing
/// layer. Gameplay reaches those only through <see cref="PlayServices.Current"/>, so tests can
/// play a level built in code and watch what it asks for.
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface IPlayServices
{
    /// <summary>A new instance of the scene template <paramref name="asset"/> of the package, or null when there is none.</summary>
    GameObject? NewFromPackage(string package, string asset);

    /// <summary>Whether the package holds the scene template <paramref name="asset"/>, without making an instance.</summary>
    bool HasTemplate(string package, string asset);

    /// <summary>Starts reading the scene template <paramref name="asset"/> in the background, so a later <see cref="NewFromPackage"/> of it is quicker; it may do nothing.</summary>
    void PrepareTemplate(string package, string asset) { }

    /// <summary>Makes the sky material <paramref name="asset"/> of the package the scene's sky; a missing one leaves the sky as it is.</summary>
    void UseSky(string package, string asset);

    /// <summary>Starts the clip on the next effect channel and returns that channel.</summary>
    int PlaySound(string clip, bool loop);

    void StopSound(int channel);

    void ChangeSoundVolume(int channel, float volume);

    /// <summary>Stops every effect channel; the music goes on.</summary>
    void StopAllSounds();

    /// <summary>Shows the tip toast of the given kind.</summary>
    void ShowTip(TipsEnum kind);

    /// <summary>Opens the screen by name; false when there is no such screen.</summary>
    bool ShowScreen(string name);

    /// <summary>Plays the particle system on <paramref name="effect"/>, if it carries one.</summary>
    void PlayParticles(GameObject effect);

    /// <summary>Sets the vertical field of view, in degrees, of the camera on <paramref name="camera"/>.</summary>
    void SetFieldOfView(GameObject camera, float degrees);
}
