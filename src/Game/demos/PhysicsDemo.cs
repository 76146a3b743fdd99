using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A small course to look at and to test the platform with: a ball rolls down a ramp into a
/// half-pipe, past a pusher that slides across the pipe, through a trigger volume that logs.
/// The course runs along +X; the camera watches from behind the top of the ramp.
/// </summary>
/// <remarks>
/// Everything is a rigid body: the ground is a box, the ramp and the pipe are triangle meshes,
/// the pusher is kinematic, the trigger is a box volume, and the ball is dynamic. The ball is put
/// back on the top of the ramp when it leaves the course, so the demo runs for ever.
/// </remarks>
public static class PhysicsDemo
{
    public const string SceneName = "physics-demo";

    public const float BallRadius = 0.5f;
    public const float RampLength = 8f;
    public const float RampHeight = 3f;
    public const float PipeRadius = 2f;
    public const float PipeLength = 12f;

    /// <summary>World x where the ramp meets the pipe floor.</summary>
    public const float RampFootX = -3f;

    /// <summary>Where the ball starts: on the top of the ramp.</summary>
    public static readonly Vector3 BallStart = new(RampFootX - RampLength + 0.8f, RampHeight + BallRadius + 0.05f, 0f);

    /// <summary>The objects of the course, for hooking up bodies and colliders.</summary>
    public sealed record Course(GameObject Ground, GameObject Ramp, GameObject HalfPipe, GameObject Pusher, GameObject Trigger, GameObject Ball, GameObject Camera);

    /// <summary>Builds the course in the current scene.</summary>
    public static Course Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        RenderSettings.Skybox = new SkyMaterial
        {
            Name = "DemoSky",
            TopColour = new Rgba(0.20f, 0.42f, 0.80f),
            HorizonColour = new Rgba(0.80f, 0.89f, 0.97f),
            BottomColour = new Rgba(0.45f, 0.50f, 0.55f),
        };
        RenderSettings.AmbientColour = new Rgba(0.40f, 0.43f, 0.50f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<DirectionalLight>();

        var ground = Piece("Ground", MeshBuilder.Cube(new Vector3(40f, 0.2f, 24f)), new Vector3(2f, -0.1f, 0f), Quaternion.Identity,
            new Material { Name = "Grass", Colour = new Rgba(0.42f, 0.66f, 0.38f), Specular = 0f });
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.2f, 24f);

        // The ramp rises along its own +Z; turned to rise along −X, its foot meets the pipe floor.
        var ramp = Piece("Ramp", MeshBuilder.Ramp(3f, RampLength, RampHeight), new Vector3(RampFootX - RampLength / 2f, 0f, 0f), YawDegrees(-90f),
            new Material { Name = "Ramp", Colour = new Rgba(0.95f, 0.55f, 0.20f) });
        SolidMesh(ramp);

        // The pipe's axis runs along X at the lips' height, so its floor is on the ground.
        var pipe = Piece("HalfPipe", MeshBuilder.HalfPipe(PipeRadius, PipeLength, 0.2f, 32), new Vector3(RampFootX + PipeLength / 2f, PipeRadius, 0f), YawDegrees(90f),
            new Material { Name = "Pipe", Colour = new Rgba(0.30f, 0.55f, 0.90f), Specular = 0.5f, Shininess = 48f });
        SolidMesh(pipe);

        var pusher = Piece("Pusher", MeshBuilder.Cube(new Vector3(0.6f, 0.8f, 0.8f)), new Vector3(1.5f, 0.75f, 1.1f), Quaternion.Identity,
            new Material { Name = "Pusher", Colour = new Rgba(0.85f, 0.20f, 0.25f) });
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        pusher.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 0.8f);
        pusher.AddComponent<DemoPusher>();

        var trigger = Piece("Trigger", MeshBuilder.Cube(new Vector3(1.5f, 2.5f, 4f)), new Vector3(7f, 1.25f, 0f), Quaternion.Identity,
            new Material { Name = "TriggerGlass", Colour = new Rgba(1f, 0.9f, 0.2f, 0.3f), Transparent = true, Lit = false });
        var volume = trigger.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1.5f, 2.5f, 4f);
        volume.IsTrigger = true;
        var sparkle = trigger.AddComponent<ParticleSystem>();
        sparkle.PlayOnEnable = false;
        sparkle.Bursts = [new ParticleBurst(0f, 60)];
        sparkle.Lifetime = new Vector2(0.5f, 1.1f);
        sparkle.Speed = new Vector2(2f, 5f);
        sparkle.Size = new Vector2(0.15f, 0.3f);
        sparkle.EndSize = 0.2f;
        sparkle.Gravity = 0.5f;
        sparkle.StartColour = new Rgba(1f, 0.95f, 0.5f);
        sparkle.EndColour = new Rgba(1f, 0.6f, 0.1f, 0f);
        sparkle.Additive = true;

        var ball = Piece("Ball", MeshBuilder.Sphere(BallRadius, 24, 12), BallStart, Quaternion.Identity,
            new Material { Name = "BallChecker", Texture = Checker(64, 8, new Rgba(1f, 1f, 1f), new Rgba(0.15f, 0.15f, 0.2f)) });
        ball.Tag = "Player";
        ball.AddComponent<Rigidbody>().Mass = 1f;
        ball.AddComponent<SphereCollider>().Radius = BallRadius;
        ball.AddComponent<DemoBallReturn>();
        trigger.AddComponent<DemoTrigger>();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(-20f, 9f, -6f);
        camera.Transform.LookAt(new Vector3(2f, 0.5f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        Log.Info($"{SceneName}: course built");
        return new Course(ground, ramp, pipe, pusher, trigger, ball, camera);
    }

    /// <summary>Height of the ramp's surface at world x (0 beyond its foot).</summary>
    public static float RampSurfaceY(float x) =>
        Math.Clamp((RampFootX - x) / RampLength, 0f, 1f) * RampHeight;

    private static GameObject Piece(string name, Mesh mesh, Vector3 position, Quaternion rotation, Material material)
    {
        var o = new GameObject(name);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<MeshShape>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    private static void SolidMesh(GameObject piece)
    {
        var mesh = piece.GetComponent<MeshShape>()!.Mesh!;
        piece.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Indices);
    }

    private static Quaternion YawDegrees(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static Texture Checker(int size, int cells, Rgba a, Rgba b)
    {
        var t = new Texture(size, size);
        int cell = size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }
}
