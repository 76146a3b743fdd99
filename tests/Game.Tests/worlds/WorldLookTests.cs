/*
 * Checks how a WorldLook component turns a level's world name and the current sky into fog,
 * ambient light, sun and sky rotation. The constructor registers the component types and puts a
 * sun in the scene, then each test makes its looks through Level, which switches them on. The
 * results are read back from the shared RenderSettings, the sun, the log or the materials of a
 * reset point. Disposing the GameWorld ends each test.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.worlds;

/// <summary>A loaded level lighting the scene as its world, following the sky, and marking its reset points.</summary>
public sealed class WorldLookTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly DirectionalLight _sun;

    public WorldLookTests()
    {
        _world.UseShippedResources();
        ComponentRegistry.RegisterAssembly(typeof(MeshRenderer).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(WorldLook).Assembly);
        // No test hands this light to a look, so the look has to find it in the scene by itself.
        _sun = new GameObject("Sun").AddComponent<DirectionalLight>();
    }

    public void Dispose() => _world.Dispose();

    private static WorldLook Level(string world)
    {
        var look = new GameObject("World").AddComponent<WorldLook>();
        look.World = world;
        // Set after the component is made, as a template sets its fields: the world is read when it is enabled.
        look.Enabled = false;
        look.Enabled = true;
        return look;
    }

    private static SkyMaterial Sky(string hex, float intensity, float azimuth) => new()
    {
        HorizonColour = Rgba.ParseHex(hex),
        LightColour = Rgba.ParseHex(hex),
        LightIntensity = intensity,
        SunAzimuth = azimuth,
        SunElevation = 30f,
    };

    [Fact]
    public void TheLevelsWorldLightsTheSceneUnderTheSkyAndFollowsWhenTheSkyChanges()
    {
        var day = Sky("#FFFFFF", 1f, 35f);
        RenderSettings.Skybox = day;
        var look = Level("canyon");
        _world.Host.RunFrames(1);
        var canyon = WorldDescription.Find("canyon")!;
        // The expected values come from the same function for the same world and sky, so the test
        // shows that the light reaches the scene, not that its formula is right.
        var expected = WorldLight.Under(canyon, day);
        Assert.Equal(expected.FogColour, RenderSettings.FogColour);
        Assert.Equal(expected.Ambient, RenderSettings.AmbientColour);
        Assert.Equal(expected.SunIntensity, _sun.Intensity);
        Assert.Equal(expected.SunColour, _sun.Colour);
        Assert.Equal(expected.SkyTurn!.Value, day.Rotation);
        Assert.Same(look, WorldLook.Current);

        var night = Sky("#203050", 0.4f, 300f);
        RenderSettings.Skybox = night;
        // Nothing is called on the look after the swap, so one frame has to be enough for it to
        // notice the new sky.
        _world.Host.RunFrames(1);
        Assert.Equal(WorldLight.Under(canyon, night).FogColour, RenderSettings.FogColour);
        Assert.Equal(WorldLight.Under(canyon, night).SunIntensity, _sun.Intensity);

        GameObject.Destroy(look.GameObject);
        _world.Host.RunFrames(1);
        Assert.Null(WorldLook.Current);
    }

    [Fact]
    public void ALevelInAnUnknownWorldKeepsTheLightItHasAndSaysSoOnce()
    {
        // An odd density is set first, so reading 0.123 at the end shows that neither look wrote a
        // fog of its own.
        RenderSettings.FogDensity = 0.123f;
        using var log = Log.Capture();
        Level("atlantis");
        Level("atlantis");
        _world.Host.RunFrames(2);
        Assert.Equal(0.123f, RenderSettings.FogDensity);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Worlds/atlantis.json", StringComparison.Ordinal));
    }

    [Fact]
    public void AResetPointTakesTheWorldsMarkKeepingItsSeeThrough()
    {
        var look = Level("glacier");
        var point = Resources.LoadTemplate(GameRootCtrl.ResetObjPath)!.Instantiate();
        look.DressResetPoint(point);
        var mark = WorldDescription.Find("glacier")!.Highlight;
        var renderers = new List<MeshRenderer>();
        point.GetComponentsInChildren(renderers);
        var materials = renderers.SelectMany(r => r.Materials).ToList();
        // Without this check the loop below would also pass on a point with no see-through part.
        Assert.Contains(materials, m => m.Name == "ResetBeam" && m.Transparent);
        foreach (var m in materials)
        {
            Assert.Equal((mark.R, mark.G, mark.B), (m.Colour.R, m.Colour.G, m.Colour.B));
            // Alpha is left out of the colour comparison above because it follows the material:
            // below 1 when see-through, not below 1 when opaque.
            Assert.Equal(m.Transparent, m.Colour.A < 1f);
        }
    }
}
