/*
 * Checks how WorldLight.Under combines a world's own light with the sky the player has chosen, and
 * how world descriptions are read from JSON. The light tests share one fixed World and vary only
 * the sky, so each expected number follows from those two. Without a sky the world's values pass
 * through unchanged; with one, its colours and strength scale them and its painted sun may lower
 * the light and turn the panorama. The last tests feed the parser broken texts and then the world
 * files in the repository.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Rendering;

namespace Quenby.Game.Tests.worlds;

/// <summary>A world's light under the skies the player can choose, and its description file.</summary>
public sealed class WorldLightTests
{
    /// <summary>
    /// The expected values below are worked out from these numbers, so changing one means
    /// recalculating the tests that use it.
    /// </summary>
    private static readonly WorldDescription World = new("test", "Test",
        new WorldSun(new Rgba(1f, 0.9f, 0.8f), 1.2f, Elevation: 50f, Azimuth: 150f),
        new Rgba(0.4f, 0.5f, 0.6f), new Rgba(0.3f, 0.25f, 0.2f),
        new WorldFog(new Rgba(0.8f, 0.9f, 1f), 0.005f, SkyShare: 0.5f), new Rgba(1f, 0f, 1f));

    /// <summary>
    /// The horizon and light colours are fixed and the callers choose the rest. A null azimuth
    /// stands for a sky with no sun painted in it.
    /// </summary>
    private static SkyMaterial Sky(float? sunAzimuth, float sunElevation, float intensity, Rgba around) => new()
    {
        HorizonColour = new Rgba(1f, 0.5f, 0f),
        LightColour = new Rgba(1f, 0.5f, 0.5f),
        LightIntensity = intensity,
        AmbientColour = around,
        SunAzimuth = sunAzimuth,
        SunElevation = sunElevation,
    };

    [Fact]
    public void WithoutASkyTheWorldsOwnLightShines()
    {
        // The pitch of 50 is the sun's elevation, and the heading of 330 is its azimuth of 150
        // plus 180.
        var light = WorldLight.Under(World, null);
        // Pitched down by the sun's height, heading away from it.
        Assert.Equal(new Vector3(50f, 330f, 0f), light.SunEuler);
        Assert.Equal(World.Sun.Colour, light.SunColour);
        Assert.Equal(1.2f, light.SunIntensity);
        Assert.Equal(World.SkyLight, light.Ambient);
        Assert.Equal(World.GroundLight, light.Ground);
        Assert.Equal(World.Fog.Colour, light.FogColour);
        Assert.Null(light.SkyTurn);
    }

    /// <summary>
    /// The world's own elevation of 50 is the upper limit and LowestSun the lower one.
    /// </summary>
    public static TheoryData<float, float> PaintedSuns => new()
    {
        // the painted sun's height -> the height the light comes from
        { 60f, 50f },   // a high sun: the world's own
        { 2.5f, WorldLight.LowestSun },  // a setting sun brings it low, but not so low that shadows cannot be read
        { 10f, 35f },
    };

    [Theory]
    [MemberData(nameof(PaintedSuns))]
    public void ALowSunInTheSkyBringsTheLightLower(float painted, float elevation) =>
        Assert.Equal(elevation, WorldLight.Under(World, Sky(20f, painted, 1f, new Rgba(0.5f, 0.5f, 0.5f))).SunEuler.X, 3);

    [Fact]
    public void TheSkyColoursAndDimsTheLightAndTheHazeTakesItsHorizon()
    {
        // Strength is 1.2 × 0.5 = 0.6, and the sun's colour is multiplied channel by channel: 0.9
        // × 0.5 = 0.45 and 0.8 × 0.5 = 0.4. Light from around is scaled by the sky's share of 0.5
        // grey, so red gives 0.4 × 0.25 / 0.5 = 0.2 while blue keeps its 0.6.
        var night = WorldLight.Under(World, Sky(330f, 30f, 0.5f, new Rgba(0.25f, 0.25f, 0.5f)));
        Assert.Equal(0.6f, night.SunIntensity, 4);
        Assert.Equal(new Rgba(1f, 0.45f, 0.4f), night.SunColour);
        // Middle grey around is a clear day's; a darker, bluer one scales the world's light around.
        Assert.Equal(new Rgba(0.2f, 0.25f, 0.6f), night.Ambient);
        Assert.Equal(new Rgba(0.15f, 0.125f, 0.2f), night.Ground);
        // SkyShare is 0.5, so the haze lies halfway between the world's fog and the sky's horizon,
        // about (0.9, 0.7, 0.5). Its density stays the world's.
        Assert.Equal(Rgba.Lerp(World.Fog.Colour, new Rgba(1f, 0.5f, 0f), 0.5f), night.FogColour);
        Assert.Equal(World.Fog.Density, night.FogDensity);
    }

    [Theory]
    [InlineData(35f)]
    [InlineData(330f)]
    public void TheSkyIsTurnedSoItsSunStandsWhereTheLightComesFrom(float painted)
    {
        // For a sun painted at 35 a turn of -115 fits, since 35 + 115 = 150, the world's azimuth.
        // The remainder keeps its sign in C#, so 360 is added and the remainder taken again to
        // bring the bearing into 0 to 360.
        var light = WorldLight.Under(World, Sky(painted, 40f, 1f, new Rgba(0.5f, 0.5f, 0.5f)));
        // The panorama shows at bearing b what it painted at b + turn.
        float shownAt = ((painted - light.SkyTurn!.Value) % 360f + 360f) % 360f;
        Assert.Equal(World.Sun.Azimuth, shownAt, 3);
    }

    [Fact]
    public void ASkyWithoutASunKeepsItsTurnAndTheWorldsSun()
    {
        // A painted height of 5 would lower the light if this sky had a sun; with no azimuth it is
        // ignored and the world's 50 stays.
        var light = WorldLight.Under(World, Sky(null, 5f, 0.4f, new Rgba(0.2f, 0.3f, 0.3f)));
        Assert.Null(light.SkyTurn);
        Assert.Equal(50f, light.SunEuler.X);
    }

    /// <summary>
    /// In turn: an array where an object is needed, a missing sun and fog, a density of -1, and a
    /// colour that is not in the # form.
    /// </summary>
    public static TheoryData<string, string> BadDescriptions => new()
    {
        { "[]", "Worlds/bad.json: not a valid world description" },
        { "{\"Name\": \"bad\", \"Title\": \"Bad\"}", "Worlds/bad.json: a world description needs a \"Name\", a \"Sun\" and a \"Fog\"" },
        { "{\"Name\": \"bad\", \"Sun\": {\"Colour\": \"#FFFFFF\"}, \"Fog\": {\"Colour\": \"#FFFFFF\", \"Density\": -1}}", "Worlds/bad.json: the sun's strength and the fog's density cannot be below 0" },
        { "{\"Name\": \"bad\", \"Sun\": {\"Colour\": \"white\"}, \"Fog\": {\"Colour\": \"#FFFFFF\"}}", "Worlds/bad.json: not a valid world description" },
    };

    /// <summary>
    /// Only the start of the message is compared, so further detail may follow it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void ABadDescriptionIsNamedByItsFile(string json, string message) =>
        Assert.StartsWith(message, Assert.Throws<InvalidDataException>(() => WorldDescription.Parse(json, "Worlds/bad.json")).Message);

    [Theory]
    [InlineData("meadow")]
    [InlineData("canyon")]
    [InlineData("glacier")]
    [InlineData("foundry")]
    public void EveryShippedWorldReads(string name)
    {
        var file = Path.Combine(GameWorld.RepoRoot, "resources", "Worlds", name + ".json");
        var world = WorldDescription.Parse(File.ReadAllText(file), file);
        // The name inside the description must match the file's name.
        Assert.Equal(name, world.Name);
        // Both ends are allowed. A sun below LowestSun would already stand under the limit that
        // Under keeps for painted ones.
        Assert.InRange(world.Sun.Elevation, WorldLight.LowestSun, 80f);
        // Parsing rejects only a density below 0; a shipped world must have some fog as well.
        Assert.True(world.Fog.Density > 0f);
    }
}
