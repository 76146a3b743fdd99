using System.Numerics;

namespace Quenby.Platform.Rendering;

/// <summary>
/// What a camera can see, as five planes in our world space (near, left, right, top, bottom; the
/// far plane leaves nothing out in a course), and whether a mesh's bounding sphere may be inside.
/// A mesh is left out only when its sphere is wholly outside one plane, so nothing seen is missed.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Vector3 _near, _left, _right, _top, _bottom;
    private readonly float _nearDistance;

    private ViewVolume(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanHalfHeight, float aspect, float near)
    {
        _eye = eye;
        _near = forward;
        _nearDistance = near;
        float tanHalfWidth = tanHalfHeight * aspect;
        // Inward normals of the side planes, which pass through the eye.
        _right = Vector3.Normalize(forward * tanHalfWidth - right);
        _left = Vector3.Normalize(forward * tanHalfWidth + right);
        _top = Vector3.Normalize(forward * tanHalfHeight - up);
        _bottom = Vector3.Normalize(forward * tanHalfHeight + up);
    }

    /// <summary>The volume seen through <paramref name="camera"/> onto a picture <paramref name="aspect"/> times as wide as high.</summary>
    public static ViewVolume Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new ViewVolume(t.Position, t.Forward, t.Right, t.Up, tan, aspect, camera.NearClip);
    }

    /// <summary>False only when the mesh, placed by <paramref name="world"/> (its object's world matrix), is wholly out of view.</summary>
    public bool MaySee(Mesh mesh, in Matrix4x4 world) => MaySee(mesh, world, out _);

    /// <summary>As <see cref="MaySee(Mesh, in Matrix4x4)"/>; <paramref name="nearest"/> is how far ahead of the eye the mesh may begin.</summary>
    public bool MaySee(Mesh mesh, in Matrix4x4 world, out float nearest)
    {
        var (centre, radius) = mesh.WorldSphere(world);
        var d = centre - _eye;
        nearest = d.Length() - radius;
        return Vector3.Dot(d, _near) >= _nearDistance - radius
            && Vector3.Dot(d, _left) >= -radius
            && Vector3.Dot(d, _right) >= -radius
            && Vector3.Dot(d, _top) >= -radius
            && Vector3.Dot(d, _bottom) >= -radius;
    }
}
