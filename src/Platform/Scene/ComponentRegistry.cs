using System.Reflection;

namespace Quenby.Platform.Scene;

/// <summary>
/// Component types by the names templates use for them. Each type registers once; assemblies can
/// register all their public component types at start-up.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        name ??= type.Name;
        lock (s_lock)
        {
            if (s_types.TryGetValue(name, out var existing) && existing != type)
                throw new InvalidOperationException($"Component name '{name}' is already registered for {existing.FullName}.");
            s_types[name] = type;
        }
    }

    /// <summary>Registers every public concrete component type of the assembly under its class name.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
            if (!type.IsAbstract && !type.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(type))
                Register(type);
    }

    public static Type? Resolve(string name)
    {
        lock (s_lock) return s_types.TryGetValue(name, out var t) ? t : null;
    }
}
