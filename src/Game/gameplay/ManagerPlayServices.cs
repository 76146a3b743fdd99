using Quenby.Platform.Logging;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Play on the game's managers. The package loader, the effect channels, the tip toast and the
/// particle and camera components land in their own layers; until one does, the matching call
/// here reports what is missing once and does nothing, so a level still plays without it.
/// </summary>
internal sealed class ManagerPlayServices : IPlayServices
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _nextChannel;

    public GameObject? NewFromPackage(string package, string asset)
    {
        ReportOnce("packages", $"Asset packages are not available; \"{package}/{asset}\" is not loaded.");
        return null;
    }

    public void UseSky(string package, string asset) =>
        ReportOnce("sky", $"Sky materials are not available; \"{package}/{asset}\" is not shown.");

    public int PlaySound(string clip, bool loop)
    {
        ReportOnce("sounds", "Effect channels are not available; sound effects are silent.");
        // Channels are handed out in turn as the sound manager does, so callers keep valid indices.
        int used = _nextChannel;
        _nextChannel = (_nextChannel + 1) % 8;
        return used;
    }

    public void StopSound(int channel) { }

    public void ChangeSoundVolume(int channel, float volume) { }

    public void StopAllSounds() { }

    public void ShowTip(TipsEnum kind) =>
        ReportOnce("tips", "The tip toast is not available; pickups show no tip.");

    public void ShowScreen(string name) => UIMgr.Instance.ShowUIView(name, "");

    public void PlayParticles(GameObject effect) { }

    public void SetFieldOfView(GameObject camera, float degrees) { }

    private void ReportOnce(string what, string message)
    {
        if (_reported.Add(what)) Log.Warning(message);
    }
}
