using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>One piece of scenery as a level lists it: its kind, the middle of it, its turn about the vertical (degrees), its size, which shape of its kind, and for a gear how fast it turns.</summary>
public sealed class SceneryItem
{
    public string Kind = "";
    public Vector3 At;
    public float Turn;
    public float Size = 1f;
    public int Variant;

    /// <summary>Degrees per second about the shape's own axis; 0 stands still.</summary>
    public float Spin;
}

/// <summary>
/// The scenery of a level, drawn cheaply: the still pieces are merged into one mesh for each
/// stretch of the course (a few draws for all of them, and a stretch out of sight costs nothing
/// where the renderer culls), and the few that turn are drawn on their own. Scenery casts no
/// shadows and has nothing to collide with. Merged on a worker thread while the level before is
/// played (see <see cref="Prepare"/>), or when the level is made if it was not; the meshes of the
/// last few levels are kept, so a level met again takes them from the last time.
/// </summary>
public sealed class Scenery : Component
{
    /// <summary>Width in world units of the square stretch of ground whose pieces share a mesh.</summary>
    public const float CellSize = 60f;

    private const int KeptLevels = 4;

    public List<SceneryItem> Items = new();

    // Newest last; a build under way is a Lazy that the main thread waits for rather than doing again.
    private static readonly List<(ulong Key, Lazy<Built> Meshes)> s_kept = new();
    private static readonly HashSet<string> s_unknown = new(StringComparer.Ordinal);

    private sealed record Built(List<(Mesh Mesh, Material[] Materials)> Cells);

    /// <summary>Merged meshes made under this object (one per stretch of ground).</summary>
    public int MergedCount { get; private set; }

    protected override void OnCreate()
    {
        var built = Kept(Items).Value;
        for (int i = 0; i < built.Cells.Count; i++)
        {
            var (mesh, materials) = built.Cells[i];
            Add($"Stretch_{i + 1:00}", mesh, materials);
        }
        MergedCount = built.Cells.Count;
        foreach (var item in Items)
        {
            if (item.Spin == 0f || SceneryKit.Shape(item.Kind, item.Variant) is not { } shape) continue;
            var o = Add($"{item.Kind}_{item.Variant}", shape.Mesh, shape.Materials);
            o.Transform.LocalPosition = item.At;
            o.Transform.LocalEulerAngles = new Vector3(0f, item.Turn, 0f);
            o.Transform.LocalScale = new Vector3(item.Size);
            o.AddComponent<Spinner>().Speed = item.Spin;
        }
    }

    private GameObject Add(string name, Mesh mesh, Material[] materials)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(Transform, worldPositionStays: false);
        o.AddComponent<MeshShape>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Materials = materials;
        r.CastShadows = false;
        return o;
    }

    /// <summary>
    /// Merges the scenery of every <see cref="Scenery"/> in <paramref name="template"/> now, on the
    /// caller's thread (a worker's: it touches no scene), so the level's build finds it made. A
    /// fault is left for that build to report.
    /// </summary>
    public static void Prepare(Template template)
    {
        try
        {
            foreach (var items in template.ReadFields<Scenery, List<SceneryItem>>(nameof(Items))) _ = Kept(items).Value;
        }
        catch (Exception e) when (e is TemplateException or InvalidOperationException)
        {
        }
    }

    private static Built Build(List<SceneryItem> items)
    {
        var cells = new Dictionary<(int, int), List<MeshCombiner.Piece>>();
        foreach (var item in items)
        {
            if (item.Spin != 0f) continue;
            if (SceneryKit.Shape(item.Kind, item.Variant) is not { } shape)
            {
                if (Unknown(item.Kind)) Log.Warning($"Scenery of the unknown kind \"{item.Kind}\" is left out (known: {string.Join(", ", SceneryKit.Kinds)}).");
                continue;
            }
            var place = Matrix4x4.CreateScale(item.Size) * Matrix4x4.CreateRotationY(item.Turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(item.At);
            var cell = ((int)MathF.Floor(item.At.X / CellSize), (int)MathF.Floor(item.At.Z / CellSize));
            if (!cells.TryGetValue(cell, out var pieces)) cells[cell] = pieces = new List<MeshCombiner.Piece>();
            pieces.Add(new MeshCombiner.Piece(shape.Mesh, place, shape.Materials));
        }
        var built = new Built(new List<(Mesh, Material[])>());
        foreach (var (cell, pieces) in cells.OrderBy(c => c.Key.Item1).ThenBy(c => c.Key.Item2))
            built.Cells.Add(MeshCombiner.Combine(pieces, $"Scenery {cell.Item1},{cell.Item2}"));
        return built;
    }

    /// <summary>The merged meshes kept for the list, if they have been made.</summary>
    internal static IReadOnlyList<Mesh>? KeptMeshes(List<SceneryItem> items)
    {
        ulong key = Key(items);
        lock (s_kept)
            foreach (var (k, meshes) in s_kept)
                if (k == key && meshes.IsValueCreated) return meshes.Value.Cells.Select(c => c.Mesh).ToArray();
        return null;
    }

    private static bool Unknown(string kind)
    {
        lock (s_unknown) return s_unknown.Add(kind);
    }

    /// <summary>The meshes for the list, kept or to be built (once, by whichever thread asks first); the oldest beyond a few levels are forgotten.</summary>
    private static Lazy<Built> Kept(List<SceneryItem> items)
    {
        ulong key = Key(items);
        lock (s_kept)
        {
            for (int i = 0; i < s_kept.Count; i++)
                if (s_kept[i].Key == key)
                {
                    var found = s_kept[i];
                    // Met again: it is the newest now, so the level played is not the next forgotten.
                    s_kept.RemoveAt(i);
                    s_kept.Add(found);
                    return found.Meshes;
                }
            var made = new Lazy<Built>(() => Build(items), LazyThreadSafetyMode.ExecutionAndPublication);
            s_kept.Add((key, made));
            if (s_kept.Count > KeptLevels) s_kept.RemoveAt(0);
            return made;
        }
    }

    /// <summary>A fingerprint of the list: equal lists (the same level loaded again) give equal keys.</summary>
    private static ulong Key(List<SceneryItem> items)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f) => h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        foreach (var item in items)
        {
            foreach (char c in item.Kind) h = (h ^ c) * 1099511628211UL;
            Mix(item.At.X); Mix(item.At.Y); Mix(item.At.Z); Mix(item.Turn); Mix(item.Size); Mix(item.Variant); Mix(item.Spin);
        }
        return h;
    }
}

/// <summary>Turns its object about its own Z axis (a gear's axle) at a steady speed.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, Speed * Time.DeltaTime));
}
