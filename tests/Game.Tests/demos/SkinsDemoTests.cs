/*
 * Opens the skins demo and compares its sheet with the game's config tables: the spinning balls
 * with the rows of balls, and the sky with the first two rows of skys, before and after one
 * change.
 */
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.demos;

public sealed class SkinsDemoTests : GameRun
{
    [Fact]
    public void TheSheetShowsEverySkinUnderTheSkiesInTurnWithTheEffectsBursting()
    {
        GameBoot.Start(Host.Engine, GameOptions.Parse(["--scene", "skins-demo"]));
        Host.Step();
        var skies = GameConfigDataBase.GetConfigDatas<skys>();
        Assert.Equal(skies[0].name, RenderSettings.Skybox?.Name);

        var sheet = GameObject.FindByName(SkinsDemo.SceneName)!;
        var spinning = new List<DemoSpin>();
        sheet.GetComponentsInChildren(spinning);
        // every ball of the table, and the spare ball over the reset point
        Assert.Equal(GameConfigDataBase.GetConfigDatas<balls>().Count + 1, spinning.Count);

        var effects = new List<ParticleSystem>();
        sheet.GetComponentsInChildren(effects);
        Assert.Equal(3, effects.Count);
        var burst = new HashSet<ParticleSystem>();
        // At 60 frames a second this runs a tenth of a second past the first sky's time. The set
        // collects effects that had particles in any frame, as they need not burst together.
        for (int frame = 0; frame < (int)((SkinsDemo.SkySeconds + 0.1f) * 60); frame++)
        {
            Host.Step();
            foreach (var effect in effects)
                if (effect.ParticleCount > 0) burst.Add(effect);
        }
        Assert.Equal(skies[1].name, RenderSettings.Skybox?.Name);
        Assert.Equal(effects.Count, burst.Count);
    }
}
