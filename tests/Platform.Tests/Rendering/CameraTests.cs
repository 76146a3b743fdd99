/*
 * Checks that a camera's mapping between world and screen agrees with itself and with what the
 * renderer draws. Each test first makes a headless host, which sets the window size, then places
 * cameras and projects points through them. Some results are compared with angles worked out by
 * hand, others with SceneRenderer's projection and sky rays, so a change to the camera or the
 * renderer alone shows up as a mismatch. The last test covers how the main camera is chosen.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// A tall window, with an aspect of 0.5625, so mixing up width and height changes the results.
    /// </summary>
    private const int Width = 540, Height = 960;

    /// <summary>
    /// The angles are in degrees. The object has no parent, so its local angles are also its world
    /// angles.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new GameObject("cam");
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    [Theory]
    // point in front, expected side on screen: dx sign (right +), dy sign (down +)
    [InlineData(0, 0, 10, 0, 0)]
    [InlineData(2, 0, 10, 1, 0)]
    [InlineData(-2, 0, 10, -1, 0)]
    [InlineData(0, 2, 10, 0, -1)]
    [InlineData(0, -2, 10, 0, 1)]
    public void UnturnedCameraSeesRightAsRightAndUpAsUp(float x, float y, float z, int dx, int dy)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
        // The third component is the depth along the view in world units, not a normalised depth.
        Assert.Equal(z, p.Z, 3);
        // Rounding to hundredths of a pixel first lets a point on the axis give a sign of 0 in
        // spite of float noise.
        Assert.Equal(dx, Math.Sign(MathF.Round(p.X - Width / 2f, 2)));
        Assert.Equal(dy, Math.Sign(MathF.Round(p.Y - Height / 2f, 2)));
    }

    [Fact]
    public void FieldOfViewMapsItsEdgeToTheTopOfTheScreen()
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        // Half of a 90° view: a point as high as it is far lies on the top edge.
        var p = camera.WorldToScreenPoint(new Vector3(0, 5, 5));
        Assert.Equal(0f, p.Y, 2);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "a point behind has a negative depth");
    }

    /// <summary>
    /// A vertical field of 60° in a 540 by 960 window is about 36° across, so a least of 46° widens
    /// it; at 1280 by 720 it is already about 91° and stays. A least of 0 asks for nothing.
    /// </summary>
    [Theory]
    // window, least horizontal field: a point 23° to the right lands on the right edge only when the least applies
    [InlineData(540, 960, 46f, true)]
    [InlineData(1280, 720, 46f, false)]
    [InlineData(540, 960, 0f, false)]
    public void ATallViewOpensUpToItsLeastWidthAndAWideOneKeepsItsField(int width, int height, float least, bool atTheEdge)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 60f);
        camera.MinHorizontalFieldOfView = least;

        // 23° is half of the least field of 46°. At depth 10 the point stands about 4.24 to the
        // right.
        var p = camera.WorldToScreenPoint(new Vector3(MathF.Tan(23f * MathF.PI / 180f) * 10f, 0f, 10f));

        // Widening must leave the set field alone; what is really used for drawing shows in
        // DrawnFieldOfView.
        Assert.Equal(60f, camera.FieldOfView);
        if (atTheEdge) Assert.Equal(width, p.X, 1f);
        else
        {
            Assert.Equal(60f, camera.DrawnFieldOfView);
            Assert.NotEqual(width, p.X, 1f);
        }
        // What the GPU is given agrees.
        var drawn = SceneRenderer.ProjectAsDrawn(camera, new Vector3(1f, 2f, 8f), width, height);
        var ours = camera.WorldToScreenPoint(new Vector3(1f, 2f, 8f));
        Assert.Equal(drawn.X, ours.X, 1);
        Assert.Equal(drawn.Y, ours.Y, 1);
    }

    /// <summary>
    /// Each row is a camera position, its Euler angles and a world point that must lie in front of
    /// it. In the second, a turn of 90° about Y looks along +X, and the point is 9 ahead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 8) },
        { new Vector3(3, 4, -5), new Vector3(0, 90, 0), new Vector3(12, 3, -4) },
        { new Vector3(-20, 9, -6), new Vector3(20, 70, 0), new Vector3(2, 0.5f, 1) },
        { new Vector3(0, 10, 0), new Vector3(60, 200, 15), new Vector3(-3, 1, -6) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ProjectionMatchesWhatTheGpuIsGiven(Vector3 position, Vector3 euler, Vector3 point)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var camera = MakeCamera(position, euler, fov: 55f);
        var ours = camera.WorldToScreenPoint(point);
        // Guards the data, since a point behind the camera would make the comparison of pixels
        // below meaningless.
        Assert.True(ours.Z > 0, "the case must put the point in front of the camera");
        var drawn = SceneRenderer.ProjectAsDrawn(camera, point, Width, Height);
        Assert.Equal(drawn.X, ours.X, 1);
        Assert.Equal(drawn.Y, ours.Y, 1);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void RayThroughAProjectedPointPassesThroughIt(Vector3 position, Vector3 euler, Vector3 point)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var camera = MakeCamera(position, euler);
        var screen = camera.WorldToScreenPoint(point);
        camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), out var origin, out var direction);
        var toPoint = point - origin;
        // Taking away the part along the ray leaves the shortest offset from the ray to the point,
        // wherever on the ray the origin lies. This needs a direction of length 1, which is
        // checked last.
        var miss = toPoint - direction * Vector3.Dot(toPoint, direction);
        Assert.True(miss.Length() < 1e-3f, $"ray misses by {miss.Length()}");
        Assert.Equal(1f, direction.Length(), 4);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void SkyLooksAlongTheRayThroughEachPixel(Vector3 position, Vector3 euler, Vector3 point)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var camera = MakeCamera(position, euler, fov: 55f);
        var drawn = SceneRenderer.ProjectAsDrawn(camera, point, Width, Height);
        // The cast matters: whole-number division of 540 by 960 would give an aspect of 0.
        var (forward, right, up) = SceneRenderer.SkyRays(SceneRenderer.ToRaylib(camera), Width / (float)Height);
        // Turns pixels into a range of -1 to 1, with Y flipped because pixels count downwards: X
        // 270 of 540 gives 0, and Y 0 gives 1.
        float x = drawn.X / Width * 2f - 1f, y = 1f - drawn.Y / Height * 2f;
        // The sky rays are in the renderer's space, so the sum is converted before it is compared
        // with a direction in the world.
        var sky = Vector3.Normalize(RaylibSpace.Direction(forward + x * right + y * up));
        var toPoint = Vector3.Normalize(point - position);
        Assert.True(Vector3.Distance(sky, toPoint) < 1e-3f, $"the sky at that pixel looks along {sky}, the point lies along {toPoint}");
    }

    [Fact]
    public void MainIsTheTaggedCameraAndIgnoresRenderTargets()
    {
        using var host = new HeadlessHost();
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var offscreen = MakeCamera(Vector3.Zero, Vector3.Zero);
        offscreen.TargetTexture = new RenderTarget(64, 64);
        // Carries the main tag and must still be passed over, because it draws to a texture; the
        // untagged camera is chosen instead.
        offscreen.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(first, Camera.Main);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        tagged.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        // With the tagged camera inactive, the choice must fall back to the untagged one, so it
        // can't be settled once and kept.
        tagged.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        // The aspect comes from the square 64 by 64 target, not from the window.
        Assert.Equal(1f, offscreen.Aspect);
    }
}
