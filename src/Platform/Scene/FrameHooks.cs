using System.Collections.Concurrent;
using System.Reflection;

namespace Quenby.Platform.Scene;

/// <summary>The hooks the frame loop and the physics world call on components, as flags.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    LateFrame = 4,
    PhysicsStep = 8,
    ContactEnter = 16,
    ContactStay = 32,
    ContactExit = 64,
    TriggerEnter = 128,
    TriggerStay = 256,
    TriggerExit = 512,

    /// <summary>The hooks the frame loop itself calls.</summary>
    FrameLoop = FirstFrame | Frame | LateFrame | PhysicsStep,
}

/// <summary>
/// Which hooks a component type overrides, found once per type. Most components of a level
/// (colliders, meshes, interface parts) override none; calling their empty hooks three times a
/// frame, and for every contact of every step, cost more than the game's own frame code.
/// </summary>
internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> s_known = new();

    private static readonly (string Name, Type[] Parameters, FrameHooks Flag)[] s_hooks =
    [
        (nameof(Component.OnFirstFrame), Type.EmptyTypes, FrameHooks.FirstFrame),
        (nameof(Component.OnFrame), Type.EmptyTypes, FrameHooks.Frame),
        (nameof(Component.OnLateFrame), Type.EmptyTypes, FrameHooks.LateFrame),
        (nameof(Component.OnPhysicsStep), Type.EmptyTypes, FrameHooks.PhysicsStep),
        (nameof(Component.OnContactEnter), [typeof(Contact)], FrameHooks.ContactEnter),
        (nameof(Component.OnContactStay), [typeof(Contact)], FrameHooks.ContactStay),
        (nameof(Component.OnContactExit), [typeof(Contact)], FrameHooks.ContactExit),
        (nameof(Component.OnTriggerEnter), [typeof(GameObject)], FrameHooks.TriggerEnter),
        (nameof(Component.OnTriggerStay), [typeof(GameObject)], FrameHooks.TriggerStay),
        (nameof(Component.OnTriggerExit), [typeof(GameObject)], FrameHooks.TriggerExit),
    ];

    public static FrameHooks Of(Type type) => s_known.GetOrAdd(type, static t =>
    {
        var hooks = FrameHooks.None;
        foreach (var (name, parameters, flag) in s_hooks)
            if (Overrides(t, name, parameters)) hooks |= flag;
        return hooks;
    });

    private static bool Overrides(Type type, string hook, Type[] parameters) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Component);
}
