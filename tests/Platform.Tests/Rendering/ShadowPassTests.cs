using System.Numerics;
using Quenby.Platform.Rendering;

namespace Quenby.Platform.Tests.Rendering;

/// <summary>The sun's view of the shadowed area, and the choice of the casters that get a blob.</summary>
public sealed class ShadowPassTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, -0.5f));

    /// <summary>A point (raylib space) as it lands on the map: x and y in [0, 1] across it, depth in [0, 1] from the sun.</summary>
    private static Vector3 OnMap(Vector3 focus, Vector3 point, float radius = 20f, int resolution = 1024)
    {
        var (view, projection) = ShadowPass.LightMatrices(focus, Sun, radius, resolution);
        var clip = Vector4.Transform(new Vector4(point, 1f), view * projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W * 0.5f + new Vector3(0.5f);
    }

    [Fact]
    public void TheFocusLiesInTheMiddleOfTheMapAndNearerTheSunIsShallower()
    {
        var focus = new Vector3(12.3f, 4f, -40.7f);
        var middle = OnMap(focus, focus);
        // Within a texel of the middle: the square is moved onto whole texels.
        Assert.Equal(0.5f, middle.X, 1f / 1024f);
        Assert.Equal(0.5f, middle.Y, 1f / 1024f);
        Assert.InRange(middle.Z, 0f, 1f);
        var above = OnMap(focus, focus - Sun * 5f);
        Assert.True(above.Z < middle.Z, "a point toward the sun must be nearer to it");
        // The edge of the square is the radius away across the sun's view.
        var side = Vector3.Normalize(Vector3.Cross(Sun, Vector3.UnitY));
        Assert.Equal(1f, MathF.Abs(OnMap(focus, focus + side * 20f).X - middle.X) * 2f, 0.01f);
    }

    [Fact]
    public void ShadowsStandStillWhileTheViewSlidesLessThanATexel()
    {
        var focus = new Vector3(3.01f, 0f, 7.02f);
        var (view, _) = ShadowPass.LightMatrices(focus, Sun, 20f, 1024);
        var (nudged, _) = ShadowPass.LightMatrices(focus + new Vector3(0.004f, 0f, 0.003f), Sun, 20f, 1024);
        var ground = new Vector3(1f, 0f, 2f);
        var a = Vector3.Transform(ground, view);
        var b = Vector3.Transform(ground, nudged);
        // Across the map the point has not moved (or by a whole texel); only its depth may differ.
        float texel = 40f / 1024f;
        float dx = MathF.Abs(a.X - b.X) / texel, dy = MathF.Abs(a.Y - b.Y) / texel;
        Assert.True(MathF.Abs(dx - MathF.Round(dx)) < 1e-2f && MathF.Abs(dy - MathF.Round(dy)) < 1e-2f, $"moved by {dx}, {dy} texels");
    }

    [Theory]
    // distances offered in turn -> the distances kept, nearest first
    [InlineData(new[] { 5f, 1f, 3f }, new[] { 1f, 3f, 5f })]
    [InlineData(new[] { 9f, 8f, 7f, 6f, 5f, 4f, 3f, 2f, 1f, 0.5f }, new[] { 0.5f, 1f, 2f, 3f, 4f, 5f, 6f, 7f })]
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f }, new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f })]
    public void TheNearestCastersGetTheBlobs(float[] offered, float[] kept)
    {
        var spheres = new Vector4[ShadowPass.MaxBlobs];
        var distances = new float[ShadowPass.MaxBlobs];
        int count = 0;
        foreach (float d in offered) ShadowPass.KeepNearest(spheres, distances, ref count, new Vector4(d, 0f, 0f, 1f), d);
        Assert.Equal(kept, distances[..count]);
        // Each blob is its caster's sphere, a little smaller.
        for (int i = 0; i < count; i++) Assert.Equal(new Vector4(kept[i], 0f, 0f, 0.8f), spheres[i]);
    }

    [Theory]
    // a caster's square in the map's -1..1 (x, y, half size) -> the cells marked (x, y) on the 16 x 16 grid
    [InlineData(0.01f, 0.01f, 0.01f, new[] { 8, 8 })]
    [InlineData(-0.01f, 0.05f, 0.02f, new[] { 7, 8, 8, 8 })]
    [InlineData(-1.2f, 0.99f, 0.05f, new[] { 0, 15 })]
    public void ACasterMarksOnlyTheCellsItsShadowFallsIn(float x, float y, float half, int[] marked)
    {
        var cells = new int[ShadowPass.CellsAcross * ShadowPass.CellsAcross / 32];
        ShadowPass.Mark(cells, x, y, half);
        var found = new List<int>();
        for (int cy = 0; cy < ShadowPass.CellsAcross; cy++)
            for (int cx = 0; cx < ShadowPass.CellsAcross; cx++)
            {
                int bit = cy * ShadowPass.CellsAcross + cx;
                if ((cells[bit >> 5] >> (bit & 31) & 1) != 0) found.AddRange([cx, cy]);
            }
        Assert.Equal(marked, found);
    }

    [Theory]
    // frame times in ms at 60 fps, as runs of (count, ms) -> whether the map is given up
    [InlineData(new[] { 2000, 16 }, false)]
    [InlineData(new[] { 60, 40, 300, 25 }, true)]
    // A stall as a level is built, or a screen opens, is not a machine too slow for the map.
    [InlineData(new[] { 60, 16, 40, 90, 400, 16 }, false)]
    [InlineData(new[] { 60, 16, 100, 17, 100, 30, 500, 16 }, false)]
    public void TheMapIsGivenUpOnlyWhenMostFramesOfALongStretchAreLate(int[] runs, bool givenUp)
    {
        var budget = new ShadowBudget();
        bool said = false;
        for (int r = 0; r < runs.Length; r += 2)
            for (int i = 0; i < runs[r]; i++)
                said |= budget.Frame(runs[r + 1] / 1000f, 60);
        Assert.Equal(givenUp, budget.GaveUp);
        Assert.Equal(givenUp, said);
    }

    [Fact]
    public void ACastersSphereFollowsItsPlacement()
    {
        var cube = MeshBuilder.Cube(new Vector3(2f, 2f, 2f));
        var (centre, radius) = cube.WorldSphere(Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(4f, 5f, 6f));
        Assert.Equal(new Vector3(4f, 5f, 6f), centre);
        Assert.Equal(3f * MathF.Sqrt(3f), radius, 4);
    }
}
