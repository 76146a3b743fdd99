/*
 * Plays particle effects on a headless host with a fixed frame time and checks how many particles
 * live, where they are and what colour they take. Each test sets up an effect, calls Play and
 * advances the host, so the expected counts follow from burst times, rates, lifetimes and the cap.
 * The frame time is chosen to suit the times each test measures.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Turns off playing on enable and fixes the seed before the caller's setup runs, so an effect
    /// starts only at Play and its random choices repeat from run to run.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = new GameObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Seed = 42;
        setup(ps);
        return ps;
    }

    [Fact]
    public void BurstShowsOnTheFramePlayedAndDiesAfterItsLongestLife()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var ps = Make(p => { p.Bursts = [new ParticleBurst(0f, 30)]; p.Lifetime = new Vector2(0.3f, 0.5f); p.Duration = 0.1f; });
        ps.Play();
        // A burst at time 0 is emitted inside Play, before a frame has run.
        Assert.Equal(30, ps.ParticleCount);
        host.RunFor(0.25f);
        Assert.Equal(30, ps.ParticleCount);
        // At 0.25 s the 0.1 s duration is over but the shortest life, 0.3 s, is not: playing has
        // ended while the particles live on. At 0.55 s even the longest life, 0.5 s, has passed.
        Assert.False(ps.IsPlaying);
        host.RunFor(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    // A knock or a pickup plays an effect that has waited in the scene since the level loaded:
    // playing it must make nothing.
    [Fact]
    public void AnEffectMadeWithTheLevelMakesNothingWhenItFirstPlays()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        // Set up before it joins the scene, as a template does.
        var o = new GameObject("fx");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Seed = 42;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.MaxParticles = 64;
        ps.Lifetime = new Vector2(0.3f, 0.5f);
        o.SetActive(true);
        host.RunFrames(3);

        // The counter covers this thread alone, and the three frames already run keep first-frame
        // costs out of it. Nothing between the two readings may allocate, asserts included, so
        // they come after.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        host.RunFrames(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Five frames are 0.1 s, short of the 0.3 s shortest life, so the whole burst is still
        // there.
        Assert.Equal(40, ps.ParticleCount);
        Assert.Equal(0, allocated);
    }

    [Theory]
    // rate per second, seconds, expected count
    [InlineData(50f, 1f, 50)]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(7f, 1f, 7)]
    public void RateEmitsItsShareEveryFrame(float rate, float seconds, int expected)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var ps = Make(p => { p.RatePerSecond = rate; p.Lifetime = new Vector2(10, 10); p.Duration = 10f; });
        ps.Play();
        host.RunFor(seconds);
        // One fewer is allowed because shares of a particle add up in floating point: 7 a second
        // is about 0.117 a frame, and sixty of those may fall just short of 7.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void LoopingBurstsRepeatAndTheCapHolds()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var ps = Make(p => { p.Bursts = [new ParticleBurst(0f, 40)]; p.Looping = true; p.Duration = 0.5f; p.Lifetime = new Vector2(5, 5); p.MaxParticles = 100; });
        ps.Play();
        host.RunFor(0.6f);
        // Bursts at 0 and 0.5 s give 2 * 40. By 1.6 s two more would make 160, but the cap holds
        // them to 100; with lives of 5 s none has died.
        Assert.Equal(80, ps.ParticleCount);
        host.RunFor(1f);
        Assert.Equal(100, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void GravityPullsDownAndWorldSpaceParticlesStayBehind()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var ps = Make(p => { p.Bursts = [new ParticleBurst(0f, 20)]; p.Speed = Vector2.Zero; p.Gravity = 1f; p.Lifetime = new Vector2(2, 2); p.Duration = 2f; });
        ps.Transform.Position = new Vector3(5, 10, 0);
        ps.Play();
        host.RunFor(0.5f);
        // Moved after emission: particles already out must keep x = 5.
        ps.Transform.Position = new Vector3(100, 10, 0);
        foreach (var particle in ps.Particles)
        {
            Assert.Equal(5f, particle.Position.X, 3);
            // Starting at rest, they fall by gravity alone. An acceleration of just 1 unit would
            // give 0.5 * 1 * 0.25 = 0.125, well short of the 0.9 asked.
            Assert.True(particle.Position.Y < 10f - 0.9f, $"fell only to {particle.Position.Y}");
        }
    }

    [Fact]
    public void DisablingClearsAndStops()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.Bursts = [new ParticleBurst(0f, 10)]; p.Looping = true; });
        ps.Play();
        // A looping effect would not end by itself, so the stop comes from disabling.
        ps.Enabled = false;
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void EachParticleTakesAColourOfThePaletteOrNoneWithoutOne()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        Rgba[] palette = [Rgba.Red, Rgba.Green, Rgba.Blue];
        var confetti = Make(p => { p.Bursts = [new ParticleBurst(0f, 90)]; p.Palette = palette; });
        var plain = Make(p => p.Bursts = [new ParticleBurst(0f, 10)]);
        confetti.Play();
        plain.Play();
        var seen = new HashSet<Rgba>();
        foreach (var particle in confetti.Particles)
        {
            Assert.Contains(particle.Tint, palette);
            seen.Add(particle.Tint);
        }
        // Ninety draws with a fixed seed must reach all three colours, not just stay within the
        // palette.
        Assert.Equal(3, seen.Count);
        foreach (var particle in plain.Particles) Assert.Equal(Rgba.White, particle.Tint);
    }
}
