/*
 * Checks how each singleton base class finds, makes, keeps and replaces its instance. The nested
 * classes are minimal subclasses, one or more for each base, and some count their constructions or
 * record that their creation hook ran. Scene-bound kinds need the GameWorld, whose host must step
 * before a destroyed object or unloaded scene is examined. The plain kinds live in static state,
 * outside any scene.
 */
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.core;

public sealed class SingletonTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    public sealed class Mono : SingletonMono<Mono>
    {
        public bool RanOwnCreation;
        /// <summary>
        /// The flag is set after the base call, so it shows whether control comes back from the
        /// base step even when that step rejects a duplicate.
        /// </summary>
        protected override void OnCreate()
        {
            base.OnCreate();
            RanOwnCreation = true;
        }
    }

    public sealed class Scene : SceneSingleton<Scene> { }
    public sealed class Kept : SceneSingleton_DontDestory<Kept> { }
    public sealed class Auto : SingletonAutoMono<Auto> { }

    public sealed class Plain : BaseManager<Plain>
    {
        public static int Made;
        public Plain() => Made++;
    }

    /// <summary>
    /// The pause in the constructor widens the window in which parallel first reads could each
    /// build an instance.
    /// </summary>
    public sealed class Locked : Singleton<Locked>
    {
        public static int Made;
        public Locked()
        {
            Made++;
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Throws on each construction, to show what a reader of Instance gets when no instance can be
    /// made.
    /// </summary>
    public sealed class Failing : Singleton<Failing>
    {
        public Failing() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void FirstReadMakesAnObjectNamedAfterTheClassAndLaterReadsReturnIt()
    {
        var settings = SettingMgr.Instance;
        Assert.Equal("SettingMgr", settings.GameObject.Name);
        Assert.Same(settings, SettingMgr.Instance);
        Assert.Same(Scene.Instance, Scene.Instance);
    }

    [Fact]
    public void ReadFindsAComponentAlreadyInTheScene()
    {
        var placed = new GameObject("Placed").AddComponent<Mono>();
        Assert.Same(placed, Mono.Instance);
        Assert.Equal("Placed", Mono.Instance.GameObject.Name);
    }

    [Fact]
    public void ADuplicateDestroysItsOwnObjectAndTheFirstStays()
    {
        var first = new GameObject("First").AddComponent<Mono>();
        var second = new GameObject("Second").AddComponent<Mono>();
        // The subclass's own creation goes on after the base step refused it.
        Assert.True(second.RanOwnCreation);
        _world.Host.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, Mono.Instance);
    }

    [Fact]
    public void ADestroyedInstanceCountsAsNone()
    {
        // The old reference is held on purpose: the next read has to notice that its object is
        // destroyed and build another one.
        var first = Mono.Instance;
        GameObject.Destroy(first.GameObject);
        _world.Host.Step();
        var next = Mono.Instance;
        Assert.NotSame(first, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void OnlyTheKeptKindsSurviveASceneLoad()
    {
        var kept = Kept.Instance;
        var auto = Auto.GetInstance();
        var scene = Scene.Instance;
        // All three instances exist before the unload, so any that is gone afterwards was removed
        // by the unload and not merely never made.
        _world.Host.Engine.Scene.UnloadScene();
        _world.Host.Step();
        Assert.False(kept.IsDestroyed);
        Assert.False(auto.IsDestroyed);
        Assert.True(scene.IsDestroyed);
        Assert.Same(auto, Auto.GetInstance());
        Assert.Equal("Auto", auto.GameObject.Name);
    }

    [Fact]
    public void APlacedAutoMonoIsTheInstanceOnceCreated()
    {
        var holder = new GameObject("Holder");
        // The holder is switched off before the component is added, so registration cannot depend
        // on the object being active.
        holder.SetActive(false);
        var placed = holder.AddComponent<Auto>();
        // A placed component registers itself when created, active or not.
        Assert.Same(placed, Auto.GetInstance());
    }

    [Fact]
    public void PlainKindsMakeOneInstance()
    {
        // The counter is static, and the instance outlives a test. The expected count of 1
        // therefore needs this to be the first read of Plain.Instance in the process; the same
        // goes for Locked below.
        Plain.Made = 0;
        Assert.Same(Plain.Instance, Plain.Instance);
        Assert.Equal(1, Plain.Made);

        Locked.Made = 0;
        var seen = new Locked[8];
        Parallel.For(0, seen.Length, i => seen[i] = Locked.Instance);
        Assert.Equal(1, Locked.Made);
        Assert.All(seen, s => Assert.Same(seen[0], s));

        // The constructor's own exception type must come through unwrapped, and the second read
        // must fail in the same way instead of returning null or a half-built object.
        Assert.Throws<InvalidOperationException>(() => Failing.Instance);
        Assert.Throws<InvalidOperationException>(() => Failing.Instance);
    }
}
