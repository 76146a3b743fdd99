using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Shows the skies of the table in turn, as the level session would after each skybox change.</summary>
public sealed class DemoSkyCycle : Component
{
    private float _shown;
    private int _index = -1;

    /// <summary>Seconds each sky stays.</summary>
    public float Seconds { get; set; } = 3f;

    /// <summary>The record index of the sky on show.</summary>
    public int Index => _index;

    protected override void OnFirstFrame() => Next();

    protected override void OnFrame()
    {
        _shown += Time.DeltaTime;
        if (_shown >= Seconds) Next();
    }

    private void Next()
    {
        _shown = 0f;
        var skies = GameConfigDataBase.GetConfigDatas<skys>();
        if (skies.Count == 0) return;
        _index = (_index + 1) % skies.Count;
        var sky = ABPageMgr.Instance.LoadABPageRes<SkyMaterial>(ABName.skyBox, skies[_index].name);
        if (sky is null) Log.Warning($"sky {skies[_index].name} is missing.");
        else RenderSettings.Skybox = sky;
    }
}
