using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quenby.Platform.Assets;
using Quenby.Platform.Runtime;

namespace Quenby.Platform.Scene;

/// <summary>
/// A tree of objects read from JSON (a scene, level, screen, prop or effect) that can be
/// instantiated any number of times.
/// </summary>
/// <remarks>
/// Form of one object: <c>{"name", "tag", "active", "layer", "position", "rotation" (Euler degrees),
/// "scale", "components": [{"type": "Name", "enabled": true, field: value...}], "children": [...],
/// "template": "path"}</c>. "template" builds another template in place, with this object's
/// name, transform and extra components applied on top. A field that holds an object, transform or
/// component is written <c>{"$ref": "Child/Path"}</c>, relative to the template's root ("" for the
/// root itself). An unknown component type or field, or a value that does not fit its field, is
/// an error naming the file and path; it is found when the template is read, so that a template
/// that parses also builds (only nested templates and references are looked up when it is built).
/// </remarks>
public sealed class Template
{
    private const int MaxNesting = 16;
    private readonly JsonObject _root;

    private Template(string source, JsonObject root, IAssetSource? assets)
    {
        Source = source;
        _root = root;
        Assets = assets;
    }

    /// <summary>Where the template came from (a resource path or file name), used in error messages.</summary>
    public string Source { get; }

    public string RootName => (string?)_root["name"] ?? "GameObject";

    /// <summary>The package the template came from; components that name assets look there first. Null for built-in resources.</summary>
    public IAssetSource? Assets { get; }

    /// <summary>Looks up nested templates named by "template"; set by the resource store.</summary>
    public static Func<string, Template?>? NestedLoader { get; set; }

    /// <summary>Reads a template; <paramref name="assets"/> is where the assets its components name are found (null: resources and files).</summary>
    public static Template Parse(string json, string source, IAssetSource? assets = null)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateException($"{source}: not valid JSON ({e.Message})", e);
        }
        if (node is not JsonObject obj) throw new TemplateException($"{source}: a template must be a JSON object.");
        var template = new Template(source, obj, assets);
        template.Check(obj, "");
        return template;
    }

    // Reads every object and component of the tree as building it would, keeping what it reads
    // for the copies (see PlanOf), so a fault is raised here and not half way through a build.
    private void Check(JsonObject node, string path)
    {
        string where = path.Length == 0 ? "(root)" : path;
        PlaceOf(node, where);
        if (node["components"] is JsonArray components)
            foreach (var c in components)
            {
                if (c is not JsonObject component) throw new TemplateException($"{Source}: {where}: a component must be a JSON object.");
                var plan = PlanOf(component, where);
                foreach (var field in plan.Fields)
                    if (field.Kind == FieldKind.Fresh) Convert(field, plan.TypeName, where);
            }
        if (node["children"] is JsonArray children)
            foreach (var child in children)
            {
                if (child is not JsonObject childObj) throw new TemplateException($"{Source}: {where}: a child must be a JSON object.");
                var childName = (string?)childObj["name"] ?? "GameObject";
                Check(childObj, path.Length == 0 ? childName : path + "/" + childName);
            }
    }

    /// <summary>Builds the tree under <paramref name="parent"/> (the scene root when null); hooks run once the whole tree exists.</summary>
    /// <remarks>A template that fails part way leaves nothing behind: what was built of it is removed before the error is raised.</remarks>
    public GameObject Instantiate(Transform? parent = null)
    {
        var build = new Build(this);
        GameObject root;
        try
        {
            root = build.Object(_root, "", parent, 0, null);
            build.ResolveRefs();
        }
        catch (Exception)
        {
            build.First?.DestroyNow();
            throw;
        }
        build.RunCreateHooks(root);
        return root;
    }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Instantiate(parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>
    /// The value of <paramref name="field"/> in every component of type <typeparamref name="TComponent"/>
    /// in the tree (not in templates nested in it), in the tree's order, read afresh as a build
    /// reads it; a component that does not set the field is left out. It touches no scene, so a
    /// worker thread may call it to do ahead what the components' builds will want.
    /// </summary>
    public List<TValue> ReadFields<TComponent, TValue>(string field) where TComponent : Component
    {
        var found = new List<TValue>();
        ReadFields(_root, "", typeof(TComponent), field, found);
        return found;
    }

    private void ReadFields<TValue>(JsonObject node, string path, Type type, string field, List<TValue> found)
    {
        string where = path.Length == 0 ? "(root)" : path;
        if (node["components"] is JsonArray components)
            foreach (var c in components)
            {
                if (c is not JsonObject component) continue;
                var plan = PlanOf(component, where);
                if (plan.Type != type) continue;
                foreach (var f in plan.Fields)
                {
                    if (f.Key != field || f.Kind is FieldKind.Enabled or FieldKind.SceneReference) continue;
                    if ((f.Kind == FieldKind.Shared ? f.Shared : Convert(f, plan.TypeName, where)) is TValue value) found.Add(value);
                }
            }
        if (node["children"] is JsonArray children)
            foreach (var child in children)
                if (child is JsonObject childObj)
                {
                    var childName = (string?)childObj["name"] ?? "GameObject";
                    ReadFields(childObj, path.Length == 0 ? childName : path + "/" + childName, type, field, found);
                }
    }

    private sealed class Build
    {
        private readonly Template _template;
        private readonly List<(object Target, MemberInfo Member, JsonNode Value, GameObject Root, string Where)> _refs = new();

        public Build(Template template) => _template = template;

        /// <summary>The first object made, the root of what is built.</summary>
        public GameObject? First { get; private set; }

        public GameObject Object(JsonObject node, string path, Transform? parent, int depth, GameObject? root)
        {
            if (depth > MaxNesting) throw new TemplateException($"{_template.Source}: {path}: templates nest too deeply (a template that includes itself?).");
            GameObject go;
            var nested = (string?)node["template"];
            if (nested is not null)
            {
                var inner = NestedLoader?.Invoke(nested) ?? throw new TemplateException($"{_template.Source}: {Show(path)}: nested template '{nested}' not found.");
                var innerBuild = new Build(inner);
                try
                {
                    go = innerBuild.Object(inner._root, "", parent, depth + 1, null);
                    innerBuild.ResolveRefs();
                }
                catch (Exception)
                {
                    // Made under a parent of this build, the inner objects go with it; made at the root, by themselves.
                    if (First is null) innerBuild.First?.DestroyNow();
                    throw;
                }
                First ??= go;
                root ??= go;
            }
            else
            {
                go = new GameObject((string?)node["name"] ?? "GameObject", Engine.Current.Scene);
                if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
                First ??= go;
                root ??= go;
            }
            string where = Show(path);
            var place = _template.PlaceOf(node, where);
            if (place.HasName) go.Name = place.Name ?? go.Name;
            if (place.HasTag) go.Tag = place.Tag ?? GameObject.Untagged;
            if (place.Layer is { } layer) go.Layer = layer;
            if (place.Position is { } pos) go.Transform.LocalPosition = pos;
            if (place.Rotation is { } rot) go.Transform.LocalRotation = rot;
            if (place.Scale is { } scale) go.Transform.LocalScale = scale;

            if (node["components"] is JsonArray components)
                foreach (var c in components)
                    AddComponent(go, c as JsonObject ?? throw new TemplateException($"{_template.Source}: {where}: a component must be a JSON object."), where, root);

            if (node["children"] is JsonArray children)
                foreach (var child in children)
                {
                    if (child is not JsonObject childObj) throw new TemplateException($"{_template.Source}: {where}: a child must be a JSON object.");
                    var childName = (string?)childObj["name"] ?? "GameObject";
                    Object(childObj, path.Length == 0 ? childName : path + "/" + childName, go.Transform, depth, root);
                }

            // Deactivate last, so building children under an inactive parent behaves the same.
            if (node["active"] is JsonValue active && !(bool)active) go.SetActive(false);
            return go;
        }

        private void AddComponent(GameObject go, JsonObject node, string where, GameObject root)
        {
            var plan = _template.PlanOf(node, where);
            var component = (Component)(Activator.CreateInstance(plan.Type) ?? throw new TemplateException($"{_template.Source}: {where}: cannot create '{plan.TypeName}'."));
            go.AddComponent(component, runHooks: false);
            foreach (var field in plan.Fields)
            {
                switch (field.Kind)
                {
                    case FieldKind.Enabled:
                        component.Enabled = (bool)field.Shared!;
                        break;
                    case FieldKind.SceneReference:
                        _refs.Add((component, field.Member!, field.Value!, root, $"{where}: {plan.TypeName}.{field.Key}"));
                        break;
                    case FieldKind.Shared:
                        SetMember(component, field.Member!, field.Shared);
                        break;
                    default:
                        SetMember(component, field.Member!, _template.Convert(field, plan.TypeName, where));
                        break;
                }
            }
            if (component is IAssetSourceUser user && _template.Assets is { } assets) user.UseAssetSource(assets);
        }

        public void ResolveRefs()
        {
            foreach (var (target, member, value, root, where) in _refs)
            {
                var memberType = MemberType(member);
                if (value is JsonArray array)
                {
                    var elementType = memberType.IsArray ? memberType.GetElementType()! : memberType.GetGenericArguments()[0];
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
                    foreach (var item in array) list.Add(item is null ? null : ResolveOne(item, elementType, root, where));
                    if (memberType.IsArray)
                    {
                        var arr = Array.CreateInstance(elementType, list.Count);
                        list.CopyTo(arr, 0);
                        SetMember(target, member, arr);
                    }
                    else SetMember(target, member, list);
                }
                else SetMember(target, member, ResolveOne(value, memberType, root, where));
            }
            _refs.Clear();
        }

        private object? ResolveOne(JsonNode value, Type type, GameObject root, string where)
        {
            string? path = value switch
            {
                JsonObject o when o["$ref"] is JsonValue v => (string?)v,
                JsonValue v when v.TryGetValue<string>(out var s) => s,
                _ => throw new TemplateException($"{_template.Source}: {where}: expected {{\"$ref\": \"path\"}}."),
            };
            if (path is null) return null;
            var target = path.Length == 0 ? root.Transform : root.Transform.Find(path)
                ?? throw new TemplateException($"{_template.Source}: {where}: no object at '{path}'.");
            if (type == typeof(GameObject)) return target.GameObject;
            if (type == typeof(Transform)) return target;
            return target.GameObject.GetComponent(type)
                ?? throw new TemplateException($"{_template.Source}: {where}: object '{path}' has no {type.Name}.");
        }

        public void RunCreateHooks(GameObject root)
        {
            var graph = Engine.Current.Scene;
            foreach (var c in root.Components) graph.CreateComponent(c);
            var kids = root.Transform.ChildList;
            for (int i = 0; i < kids.Count; i++) RunCreateHooks(kids[i].GameObject);
        }

        private static string Show(string path) => path.Length == 0 ? "(root)" : path;
    }

    // What reading a component node found, kept for the next copy of the template: the type, the
    // members its fields name, and the values that copies can share (numbers, text, vectors,
    // colours). Arrays, lists and other objects are read afresh for each copy, which may change them.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<JsonObject, ComponentPlan> _plans = new();

    private enum FieldKind { Enabled, SceneReference, Shared, Fresh }

    private sealed record FieldPlan(string Key, FieldKind Kind, MemberInfo? Member, JsonNode? Value, object? Shared);

    private sealed record ComponentPlan(Type Type, string TypeName, FieldPlan[] Fields);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<JsonObject, Placement> _placements = new();

    // An object's name, tag, layer and transform as its node gives them (null: not given).
    private sealed record Placement(bool HasName, string? Name, bool HasTag, string? Tag, int? Layer, Vector3? Position, Quaternion? Rotation, Vector3? Scale);

    private Placement PlaceOf(JsonObject node, string where)
    {
        if (_placements.TryGetValue(node, out var known)) return known;
        var name = node["name"] as JsonValue;
        var tag = node["tag"] as JsonValue;
        var place = new Placement(
            name is not null, (string?)name,
            tag is not null, (string?)tag,
            node["layer"] is JsonValue layer ? (int)layer : null,
            node["position"] is JsonNode pos ? Read<Vector3>(pos, where, "position") : null,
            node["rotation"] is JsonNode rot ? Read<Quaternion>(rot, where, "rotation") : null,
            node["scale"] is JsonNode scale ? Read<Vector3>(scale, where, "scale") : null);
        _placements.TryAdd(node, place);
        return place;
    }

    private T Read<T>(JsonNode node, string where, string what)
    {
        try { return node.Deserialize<T>(TemplateJson.Options)!; }
        catch (JsonException e) { throw new TemplateException($"{Source}: {where}: {what}: {e.Message}", e); }
    }

    private ComponentPlan PlanOf(JsonObject node, string where)
    {
        if (_plans.TryGetValue(node, out var known)) return known;
        var typeName = (string?)node["type"] ?? throw new TemplateException($"{Source}: {where}: a component has no \"type\".");
        var type = ComponentRegistry.Resolve(typeName) ?? throw new TemplateException($"{Source}: {where}: unknown component type '{typeName}'.");
        var fields = new List<FieldPlan>(node.Count);
        foreach (var (key, value) in node)
        {
            if (key == "type") continue;
            if (key == "enabled")
            {
                fields.Add(new FieldPlan(key, FieldKind.Enabled, null, value, value is not null && (bool)value));
                continue;
            }
            var member = FindMember(type, key) ?? throw new TemplateException($"{Source}: {where}: component '{typeName}' has no field '{key}'.");
            var memberType = MemberType(member);
            if (value is not null && IsSceneReference(memberType))
                fields.Add(new FieldPlan(key, FieldKind.SceneReference, member, value, null));
            else if (value is null || IsShareable(memberType))
            {
                var plain = new FieldPlan(key, FieldKind.Fresh, member, value, null);
                fields.Add(plain with { Kind = FieldKind.Shared, Shared = Convert(plain, typeName, where) });
            }
            else fields.Add(new FieldPlan(key, FieldKind.Fresh, member, value, null));
        }
        var plan = new ComponentPlan(type, typeName, fields.ToArray());
        _plans.TryAdd(node, plan);
        return plan;
    }

    private object? Convert(FieldPlan field, string typeName, string where)
    {
        try { return field.Value?.Deserialize(MemberType(field.Member!), TemplateJson.Options); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            throw new TemplateException($"{Source}: {where}: {typeName}.{field.Key}: {e.Message}", e);
        }
    }

    // A value one copy cannot change under another: text, and structs made only of such values.
    private static bool IsShareable(Type t)
    {
        if (t == typeof(string) || t.IsPrimitive || t.IsEnum || t == typeof(decimal)) return true;
        if (!t.IsValueType) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.FieldType == t || !IsShareable(f.FieldType)) return false;
        return true;
    }

    private static bool IsSceneReference(Type t)
    {
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsSceneReference(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSceneReference(t.GetGenericArguments()[0]);
        return false;
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        MemberInfo? Lookup(BindingFlags f)
        {
            if (type.GetField(name, f) is { } field) return field;
            return type.GetProperty(name, f) is { CanWrite: true } property ? property : null;
        }
        return Lookup(flags) ?? Lookup(flags | BindingFlags.IgnoreCase);
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }
}
