/*
 * Walks the object graph from the root by reflection and notes, for each non-null field holding a
 * reference object, that object and its room. Before and After fill one snapshot each through
 * Take, and After then compares them field by field. Before has to run first, or every field
 * counts as new; it can be run again, since Take clears what it fills.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quenby.Bench;

/// <summary>
/// Finds which of the physics library's containers grew during a frame: before the frame every
/// array, list, set, dictionary and stack reachable from the world is noted with its room; after
/// it, those whose room changed (or that a field now holds anew) are named. For finding where a
/// frame's bytes went, not for timing.
/// </summary>
internal sealed class GrowthProbe
{
    private const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private readonly object _root;
    private Dictionary<(object Holder, string Field), (object? Value, long Room)> _before = new(ReferenceKey.Instance);
    private Dictionary<(object Holder, string Field), (object? Value, long Room)> _after = new(ReferenceKey.Instance);
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public GrowthProbe(object root) => _root = root;

    public void Before() => Take(_before);

    /// <summary>What grew since <see cref="Before"/>, one line each.</summary>
    public List<string> After()
    {
        Take(_after);
        var grown = new List<string>();
        var fresh = new Dictionary<string, int>();
        foreach (var (key, now) in _after)
        {
            // Fields with these four names are left out of the report on any holder, though Take
            // still walks what they hold.
            if (key.Field is "_touchNow" or "_touchBefore" or "_overlapNow" or "_overlapBefore") continue;
            // A key is missing when the holder was not reached before or its field was null then,
            // as Take records no nulls. These are only counted by holder type. Fields that became
            // null or unreachable are not reported.
            if (!_before.TryGetValue(key, out var was))
            {
                string name = key.Holder.GetType().Name;
                fresh[name] = fresh.GetValueOrDefault(name) + 1;
                continue;
            }
            // A list growing from 16 to 32 gives "16 -> 32" for the field holding it, and a second
            // line marked "(new)" for its inner array, which was replaced.
            if (!ReferenceEquals(was.Value, now.Value) || was.Room != now.Room)
                grown.Add($"{key.Holder.GetType().Name}.{key.Field}: {was.Room} -> {now.Room}{(ReferenceEquals(was.Value, now.Value) ? "" : " (new)")}");
        }
        foreach (var (name, count) in fresh) grown.Add($"new {name} fields: {count}");
        return grown;
    }

    private void Take(Dictionary<(object, string), (object?, long)> into)
    {
        into.Clear();
        _seen.Clear();
        var stack = new Stack<object>();
        stack.Push(_root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // Reference identity stops cycles and keeps shared objects from being walked twice.
            if (!_seen.Add(o)) continue;
            var type = o.GetType();
            if (o is Array array)
            {
                // Only arrays of reference types are searched for more objects; arrays of structs
                // have their length noted through the field holding them, but their elements are
                // not opened.
                if (type.GetElementType() is { IsValueType: false })
                    foreach (var item in array)
                        if (item is not null && Worth(item.GetType())) stack.Push(item);
                continue;
            }
            if (o is IEnumerable seq && type.Namespace?.StartsWith("System.Collections") == true)
            {
                // Dictionary entries come out as generic structs, so their key and value are read
                // from the struct's fields and pushed from there.
                foreach (var item in seq)
                    if (item is not null && !item.GetType().IsValueType && Worth(item.GetType())) stack.Push(item);
                    else if (item is not null && item.GetType().IsGenericType)
                        foreach (var f in Fields(item.GetType()))
                            if (f.GetValue(item) is { } v && !v.GetType().IsValueType && Worth(v.GetType())) stack.Push(v);
            }
            foreach (var f in Fields(type))
            {
                object? v;
                try { v = f.GetValue(o); }
                catch { continue; }
                if (v is null || v.GetType().IsValueType) continue;
                // Noted even when the value is not walked further, so a replaced object without
                // room can show as "-1 -> -1 (new)".
                into[(o, f.Name)] = (v, Room(v));
                if (Worth(v.GetType())) stack.Push(v);
            }
        }
    }

    /// <summary>
    /// Decides what is walked into, not what is noted; the root is pushed without this test.
    /// </summary>
    private static bool Worth(Type t) =>
        t.Namespace?.StartsWith("Jitter2") == true || t.Namespace == "Quenby.Platform.Physics" || t.IsArray || t.Namespace?.StartsWith("System.Collections") == true;

    /// <summary>
    /// Tries array length, then Capacity, then EnsureCapacity(0), which returns the current
    /// capacity without growing anything, then the first array field. -1 means no room was found.
    /// </summary>
    private static long Room(object v)
    {
        switch (v)
        {
            case Array a: return a.LongLength;
            case ICollection c when v.GetType().GetProperty("Capacity") is { } cap: return Convert.ToInt64(cap.GetValue(v));
        }
        var ensure = v.GetType().GetMethod("EnsureCapacity", [typeof(int)]);
        if (ensure is not null && ensure.ReturnType == typeof(int)) return (int)ensure.Invoke(v, [0])!;
        // Stacks and queues and the library's own bags: the length of their first array field.
        foreach (var f in Fields(v.GetType()))
            if (f.FieldType.IsArray && f.GetValue(v) is Array inner) return inner.LongLength;
        return -1;
    }

    /// <summary>
    /// Climbs the base types because reflection does not return a base class's private fields from
    /// the derived type; DeclaredOnly keeps inherited ones from appearing twice. Results are cached
    /// per type.
    /// </summary>
    private static FieldInfo[] Fields(Type t)
    {
        if (s_fields.TryGetValue(t, out var fields)) return fields;
        var list = new List<FieldInfo>();
        for (var at = t; at is not null && at != typeof(object); at = at.BaseType)
            list.AddRange(at.GetFields(Own | BindingFlags.DeclaredOnly).Where(f => !f.IsStatic && !f.FieldType.IsPointer && !f.FieldType.IsByRefLike));
        return s_fields[t] = list.ToArray();
    }

    /// <summary>
    /// Compares holders by identity, so one whose own equality or hash depends on its contents is
    /// still found after it changes between snapshots.
    /// </summary>
    private sealed class ReferenceKey : IEqualityComparer<(object Holder, string Field)>
    {
        public static readonly ReferenceKey Instance = new();
        public bool Equals((object Holder, string Field) x, (object Holder, string Field) y) => ReferenceEquals(x.Holder, y.Holder) && x.Field == y.Field;
        public int GetHashCode((object Holder, string Field) k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Holder), k.Field);
    }
}
