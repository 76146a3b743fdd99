/*
 * Gives a physics test a small world that runs without a window. The constructor starts a headless
 * host whose frame lasts one step and takes the world from its engine; the builders then make
 * objects, and Run or the host's own stepping moves time on. Builders hand neither host nor world
 * to what they make. Disposing the scene disposes the host, so a test holds the scene for as long
 * as it uses its bodies.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Physics;

/// <summary>A headless engine whose frame is one physics step, with builders for the usual bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        Host = new HeadlessHost(frameSeconds: Step);
        World = PhysicsWorld.Of(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld World { get; }

    public void Run(float seconds) => Host.RunFor(seconds);

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, string tag = "Player")
    {
        var go = new GameObject("Ball") { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, float size = 40f, string tag = "Floor")
    {
        var go = new GameObject("Floor") { Tag = tag };
        // The box is 1 thick and placed by its centre, so the centre goes half a unit under the
        // wanted top: top -5 puts it at -5.5.
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>A static grid of triangles at height <paramref name="top"/>, facing up.</summary>
    public MeshCollider MeshFloor(float top = 0f, int cells = 8, float cellSize = 2f, string tag = "Floor")
    {
        var go = new GameObject("MeshFloor") { Tag = tag };
        go.Transform.Position = new Vector3(0f, top, 0f);
        // A row of cells needs one more vertex than it has cells: 8 cells take 9 a side, 81 in
        // all, and at size 2 they span -8 to 8.
        int n = cells + 1;
        float half = cells * cellSize / 2f;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * cellSize - half, 0f, z * cellSize - half);
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The corners of one cell: b is one step along X from a, c one row along Z, d
                // both. With 9 a row, the first cell has corners 0, 1, 9, 10 and gives triangles
                // 0, 9, 1 and 1, 9, 10.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Clockwise seen from above in our left-handed space: (b − a) × (c − a) points up.
                indices.AddRange([a, c, b, b, c, d]);
            }
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, indices.ToArray());
        return mesh;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool kinematic = false, string tag = GameObject.Untagged)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        // Without this the box has no Rigidbody and is static, and a ray that hits it reports a
        // null one.
        if (kinematic) go.AddComponent<Rigidbody>().MotionType = MotionType.Kinematic;
        return box;
    }

    public void Dispose() => Host.Dispose();
}
