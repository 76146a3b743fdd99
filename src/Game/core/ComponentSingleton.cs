using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>The rules the four component kinds share: finding or making the instance, and refusing a duplicate.</summary>
internal static class ComponentSingleton
{
    /// <summary>A destroyed component counts as no instance at all.</summary>
    internal static bool IsAlive(Component? component) => component is { IsDestroyed: false };

    /// <summary>The stored instance, else an active one found in the scene, else a new object named after the class.</summary>
    internal static T FindOrCreate<T>(ref T? slot) where T : Component, new()
    {
        if (IsAlive(slot)) return slot!;
        slot = Engine.Current.Scene.FindComponent<T>();
        if (slot is null)
        {
            var owner = new GameObject(typeof(T).Name);
            // Adding runs the creation step, which stores the component as the instance.
            slot = owner.AddComponent<T>();
        }
        return slot;
    }

    /// <summary>
    /// The creation step: the first live component becomes the instance; a later one destroys its
    /// own object (at the end of the frame) and stays out of the slot.
    /// </summary>
    internal static bool Claim<T>(ref T? slot, T self, Type kind, Action reset) where T : Component
    {
        if (IsAlive(slot) && !ReferenceEquals(slot, self))
        {
            GameObject.Destroy(self.GameObject);
            return false;
        }
        slot = self;
        SingletonRegistry.Track(kind, reset);
        return true;
    }
}
