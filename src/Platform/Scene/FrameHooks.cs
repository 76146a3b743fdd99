using System.Collections.Concurrent;
using System.Reflection;

namespace Quenby.Platform.Scene;

/// <summary>The hooks the frame loop calls on every component, as flags.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    LateFrame = 4,
    PhysicsStep = 8,
}

/// <summary>
/// Which frame hooks a component type overrides, found once per type. Most components of a level
/// (colliders, meshes, interface parts) override none; calling their empty hooks three times a
/// frame cost more than the game's own frame code.
/// </summary>
internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> s_known = new();

    public static FrameHooks Of(Type type) => s_known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnFirstFrame)) ? FrameHooks.FirstFrame : FrameHooks.None)
        | (Overrides(t, nameof(Component.OnFrame)) ? FrameHooks.Frame : FrameHooks.None)
        | (Overrides(t, nameof(Component.OnLateFrame)) ? FrameHooks.LateFrame : FrameHooks.None)
        | (Overrides(t, nameof(Component.OnPhysicsStep)) ? FrameHooks.PhysicsStep : FrameHooks.None));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
