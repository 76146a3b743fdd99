/*
 * Checks the helpers gathered in Common: its starting values, day comparison, vector parsing,
 * sorting and angles. Each test goes through Common.Instance inside a GameRun, which also supplies
 * the loaded config tables that the first test compares with Common's own lists.
 */
using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.core;

public sealed class CommonTests : GameRun
{
    [Fact]
    public void StartsWithTheFixedValuesAndTheShippedRecords()
    {
        var common = Common.Instance;
        Assert.Equal(20, common.maxLevelNum);
        Assert.Equal(4, common.skinTrialParameter);
        Assert.Equal(new Vector3(0, 3, -7), common.cameraStartPos);
        Assert.False(common.isGame);
        Assert.Equal(GameConfigDataBase.GetConfigDatas<balls>(), common.ballConfig);
        Assert.Equal(GameConfigDataBase.GetConfigDatas<skys>(), common.skyConfig);
    }

    /// <summary>
    /// The first pair is two minutes apart but crosses midnight; the last has the same day and
    /// month in different years, so the year must count.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T23:59:00", "2026-03-02T00:01:00", false)]
    [InlineData("2026-03-01T00:00:00", "2026-03-01T23:59:00", true)]
    [InlineData("2025-03-01T10:00:00", "2026-03-01T10:00:00", false)]
    public void IsOneDayComparesTheCalendarDay(string a, string b, bool expected) =>
        Assert.Equal(expected, Common.Instance.IsOneDay(DateTime.Parse(a), DateTime.Parse(b)));

    [Theory]
    [InlineData("(1.0, 2.5, -3.0)", 1f, 2.5f, -3f)]
    [InlineData("(0,0,1)", 0f, 0f, 1f)]
    public void StChangeV3ReadsTheVectorText(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Common.Instance.StChangeV3(text));

    [Fact]
    public void SortsAscending()
    {
        var common = Common.Instance;
        int[] single = [5];
        // With a single element the method returns null and leaves the array alone, so a caller
        // cannot use the result unchecked. The bounds -1, -1 stand for the whole array, as the
        // next cases show.
        Assert.Null(common.QiuckSort(single, -1, -1));
        Assert.Equal([5], single);
        Assert.Equal([1, 2, 3], common.QiuckSort([3, 1, 2], -1, -1)!);
        Assert.Equal([1, 1, 2, 5, 7, 9], common.QiuckSort([9, 1, 5, 2, 7, 1], -1, -1)!);
        Assert.Equal([1, 2, 3, 4], common.PopSort([4, 3, 2, 1]));
    }

    [Theory]
    [InlineData(5f, 0f, 90f)]
    [InlineData(-5f, 0f, -90f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(0f, -5f, 180f)]
    public void GetTargetAngleIsSignedByTheSide(float x, float z, float expected)
    {
        // Both objects are shifted by (1, 0, 1), so an angle taken from the world origin would
        // come out wrong. The target is passed first: 5 along X from the other object gives 90, 5
        // against it gives -90.
        var from = new GameObject("from");
        var to = new GameObject("to");
        from.Transform.Position = new Vector3(1, 0, 1);
        to.Transform.Position = new Vector3(1 + x, 0, 1 + z);
        Assert.Equal(expected, Common.Instance.GetTargetAngle(to.Transform, from.Transform), 3);
    }

    [Fact]
    public void UILookAtTurnsTheAxisOntoTheDirection()
    {
        var node = new GameObject("arrow");
        // The last argument is the axis to turn: Z is brought onto X, after which Forward reads
        // (1, 0, 0).
        Common.Instance.UILookAt(node.Transform, new Vector3(1, 0, 0), Vector3.UnitZ);
        var forward = node.Transform.Forward;
        Assert.Equal(1f, forward.X, 4);
        Assert.True(Common.Instance.HasChinese("关卡 1"));
        Assert.False(Common.Instance.HasChinese("Level 1"));
    }
}
