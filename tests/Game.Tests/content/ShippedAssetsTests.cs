/*
 * Loads ball skins, skies, effects and the reset object through the game's own managers and checks
 * the properties that play relies on. The skins and skies are driven by the config tables, so a
 * new table row is tested without a change here. The effect and reset object tests instantiate
 * templates and advance the host's clock to watch them behave.
 */
using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.content;

/// <summary>Every skin and sky the tables name loads from the packed packages; the effects and the reset object are what play expects.</summary>
public sealed class ShippedAssetsTests : GameRun
{
    public ShippedAssetsTests()
    {
        // Templates refer to components by type name, so the platform's and the game's component
        // types are both registered before a test instantiates one.
        ComponentRegistry.RegisterAssembly(typeof(Component).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameBoot).Assembly);
    }

    [Fact]
    public void EveryBallOfTheTableIsATexturedSphereOfItsOwnWithoutACollider()
    {
        var pages = ABPageMgr.Instance;
        var balls = GameConfigDataBase.GetConfigDatas<balls>();
        var pictures = new HashSet<Texture>();
        foreach (var ball in balls)
        {
            var skin = pages.LoadABPageRes<GameObject>(ABName.ball, ball.name);
            Assert.True(skin is not null, $"ball skin {ball.name} is missing");
            // A skin is an object placed in the scene, so two loads must give two instances; the
            // sky material below is shared instead.
            Assert.NotSame(skin, pages.LoadABPageRes<GameObject>(ABName.ball, ball.name));

            var mesh = skin.GetComponent<MeshShape>()!.Mesh!;
            // The mesh reaches half a unit from its centre, which matches the collider radius of
            // 0.5 given to the ball in the reset object test.
            Assert.Equal(0.5f, mesh.BoundsMax.Y, 3);
            Assert.Equal(-0.5f, mesh.BoundsMin.X, 2);
            Assert.Empty(Colliders(skin));

            var texture = skin.GetComponent<MeshRenderer>()!.Material!.Texture;
            Assert.True(texture is not null, $"ball skin {ball.name} has no picture");
            Assert.EndsWith($"ball/{ball.name}.png", texture.Name);
            // Four entries per pixel: a 2 by 2 picture needs 16.
            Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
            pictures.Add(texture);
        }
        // The set holds a shared texture once, so two skins with the same picture make the count
        // fall short of the table's.
        Assert.Equal(balls.Count, pictures.Count);
    }

    [Fact]
    public void EverySkyOfTheTableIsAPanoramaFacingForward()
    {
        var pages = ABPageMgr.Instance;
        foreach (var record in GameConfigDataBase.GetConfigDatas<skys>())
        {
            var sky = pages.LoadABPageRes<SkyMaterial>(ABName.skyBox, record.name);
            Assert.True(sky is not null, $"sky {record.name} is missing");
            Assert.Same(sky, pages.LoadABPageRes<SkyMaterial>(ABName.skyBox, record.name));
            Assert.Equal(SkyKind.Panorama, sky.Kind);
            Assert.Equal(0f, sky.Rotation);
            var panorama = sky.PanoramaTexture;
            Assert.True(panorama is not null, $"sky {record.name} has no panorama");
            Assert.EndsWith($"skybox/{record.name}.png", panorama.Name);
            // A full panorama covers 360 degrees across and 180 up and down, hence twice as wide
            // as high.
            Assert.Equal(2 * panorama.Height, panorama.Width);
        }
    }

    [Theory]
    [InlineData("Effects/GameWin")]
    [InlineData("Effects/GameCollision")]
    [InlineData("Effects/GameGetCion")]
    public void AnEffectWaitsOnItsFirstChildUntilPlayedAndThenEnds(string path)
    {
        var effect = ResMgr.Instance.GetAssetCache<Template>(path)!.Instantiate();
        var particles = effect.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>();
        Assert.NotNull(particles);
        // Time passes before Play, so an effect that starts by itself is caught.
        Host.RunFor(0.5f);
        Assert.Equal(0, particles.ParticleCount);

        // Moved before Play, so the particles checked below must start at the new place and not at
        // the origin.
        particles.Transform.Position = new Vector3(3f, 2f, 1f);
        particles.Play();
        Assert.True(particles.ParticleCount >= 10);
        Assert.All(particles.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(3f, 2f, 1f)) < 1f));
        // The last particle may be born as Duration ends and live for Lifetime.Y more; the extra
        // 0.1 clears the step at the boundary.
        Host.RunFor(particles.Duration + particles.Lifetime.Y + 0.1f);
        Assert.False(particles.IsAlive);
    }

    [Fact]
    public void TheResetObjectIsATriggerTheBallRollsThrough()
    {
        PhysicsWorld.Of(Host.Engine);
        var anchor = new GameObject("Anchor");
        anchor.Transform.Position = new Vector3(0f, 0f, 10f);
        var reset = ResMgr.Instance.GetAssetCache<Template>("Prop/Obj_ResetObj")!.Instantiate(anchor.Transform);
        var probe = reset.AddComponent<TriggerProbe>();
        Assert.NotEmpty(Colliders(reset));
        Assert.All(Colliders(reset), c => Assert.True(c.IsTrigger));

        var ball = new GameObject("Ball_Rg") { Tag = "Player" };
        ball.Transform.Position = new Vector3(0f, 4f, 10f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        Host.RunFor(1.5f);

        // The whole list is compared, so a second enter by the same ball fails too.
        Assert.Equal(["Ball_Rg"], probe.Entered);
        // The ball starts at 4 and the object hangs at about 0, so being below -2 shows it passed
        // through.
        Assert.True(ball.Transform.Position.Y < -2f, "the ball was held by the reset object");
    }

    private static List<Collider> Colliders(GameObject root)
    {
        var found = new List<Collider>();
        root.GetComponentsInChildren(found);
        return found;
    }

    private sealed class TriggerProbe : Component
    {
        public readonly List<string> Entered = new();

        protected override void OnTriggerEnter(GameObject other) => Entered.Add(other.Name);
    }
}
