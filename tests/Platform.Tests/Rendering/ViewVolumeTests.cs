using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Rendering;

/// <summary>A mesh is left out of a frame only when the camera cannot see any of it.</summary>
public sealed class ViewVolumeTests
{
    private const float Aspect = 540f / 960f;

    // A unit cube (scaled) at a place, seen by a camera at the origin turned by a yaw; whether it may be seen.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, 0f, true)]      // ahead
    [InlineData(0f, 0f, -10f, 1f, 0f, false)]    // behind
    [InlineData(30f, 0f, 10f, 1f, 0f, false)]    // far to the right of a narrow portrait view
    [InlineData(3.6f, 0f, 10f, 1f, 0f, true)]    // its middle out of view, its edge in
    [InlineData(0f, 9f, 10f, 1f, 0f, false)]     // above
    [InlineData(0f, 0f, -10f, 1f, 180f, true)]   // behind, but the camera turned round
    [InlineData(0f, 0f, -3f, 8f, 0f, true)]      // a big piece the camera stands beside
    [InlineData(0f, 0f, 0.05f, 0.01f, 0f, false)] // a speck nearer than the near plane
    public void AMeshIsLeftOutOnlyWhenNoneOfItCanBeSeen(float x, float y, float z, float size, float yaw, bool seen)
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("Eye");
        eye.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        var cube = MeshBuilder.Shared("Cube");
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(x, y, z);

        Assert.Equal(seen, ViewVolume.Of(camera, Aspect).MaySee(cube, world));
    }

    [Fact]
    public void EveryCornerOfTheViewIsKept()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(3f, 2f, -5f);
        eye.Transform.LocalEulerAngles = new Vector3(20f, 35f, 0f);
        var camera = eye.AddComponent<Camera>();
        var view = ViewVolume.Of(camera, Aspect);
        var speck = MeshBuilder.Shared("Cube");
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // A tiny cube just inside each corner of the picture, 20 units away, is kept.
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var local = new Vector3(sx * tan * Aspect * 0.98f, sy * tan * 0.98f, 1f) * 20f;
            var at = eye.Transform.TransformPoint(local);
            Assert.True(view.MaySee(speck, Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(at)), $"corner {sx},{sy}");
            var outside = eye.Transform.TransformPoint(new Vector3(sx * tan * Aspect * 1.2f, sy * tan * 1.2f, 1f) * 20f);
            Assert.False(view.MaySee(speck, Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(outside)), $"beyond corner {sx},{sy}");
        }
    }
}
