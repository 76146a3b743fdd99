using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) axis. The renderer draws the scene
/// through <see cref="Main"/> each frame, and through every camera with a <see cref="TargetTexture"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>
    /// The least horizontal field of view in degrees (0: no least). In a tall, narrow view a
    /// vertical field of view alone leaves little to either side; the camera then opens its
    /// vertical field until the width reaches this. <see cref="FieldOfView"/> keeps its value.
    /// </summary>
    public float MinHorizontalFieldOfView
    {
        get => _minHorizontal;
        set => _minHorizontal = Math.Clamp(value, 0f, 170f);
    }

    private float _minHorizontal;

    /// <summary>The vertical field of view the camera draws with, in degrees: <see cref="FieldOfView"/>, opened up to <see cref="MinHorizontalFieldOfView"/>.</summary>
    public float DrawnFieldOfView
    {
        get
        {
            if (_minHorizontal <= 0f) return _fieldOfView;
            float needed = 2f * MathF.Atan(MathF.Tan(_minHorizontal * MathF.PI / 360f) / Aspect) * 180f / MathF.PI;
            return Math.Clamp(MathF.Max(_fieldOfView, needed), 1f, 179f);
        }
    }

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;

    public CameraClear ClearFlags { get; set; } = CameraClear.Skybox;
    public Rgba BackgroundColour { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Draw into this target instead of the window.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Cameras with a target draw in increasing depth before the window's camera.</summary>
    public int Depth { get; set; }

    /// <summary>The camera tagged "MainCamera", else the first enabled camera that draws to the window; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is null) return null;
            var cameras = RenderWorld.Of(engine).Cameras;
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.TargetTexture is not null) continue;
                if (c.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = PixelSize;
            return h > 0 ? w / (float)h : 1f;
        }
    }

    /// <summary>Size in pixels of what the camera draws into: its target or the window.</summary>
    public (int Width, int Height) PixelSize =>
        TargetTexture is { } t ? (t.Width, t.Height) : (Application.ScreenWidth, Application.ScreenHeight);

    /// <summary>
    /// Where a world point appears: x and y in pixels from the top left (y down), z its distance in
    /// front of the camera along the view direction (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var (w, h) = PixelSize;
        float tan = MathF.Tan(DrawnFieldOfView * MathF.PI / 360f);
        float z = local.Z;
        float div = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (div * tan * Aspect);
        float ny = local.Y / (div * tan);
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top left, y down), starting on the near plane.</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var (w, h) = PixelSize;
        float tan = MathF.Tan(DrawnFieldOfView * MathF.PI / 360f);
        float nx = screen.X / Math.Max(1, w) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, h) * 2f;
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var rotation = Transform.Rotation;
        direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        origin = Transform.Position + Vector3.Transform(local * NearClip, rotation);
    }

    protected internal override void OnEnable() => RenderWorld.Current.Cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);
}
