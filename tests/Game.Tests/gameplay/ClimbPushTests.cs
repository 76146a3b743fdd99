using System.Numerics;
using Quenby.Platform.Input;

namespace Quenby.Game.Tests.gameplay;

/// <summary>A direction held on the keys against the same drag on the mouse, on the flat and up a climb.</summary>
public sealed class ClimbPushTests
{
    // Pixels a frame of the drag a held key stands for, at the test world's frame time.
    private const float KeyDragPerFrame = InputState.DefaultDriveSpeed * PlayWorld.Step;

    public static TheoryData<string, float> Climbs => new()
    {
        // what, climb in degrees
        { "on the flat", 0f },
        { "up a climb", 11f },
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void AHeldKeyRollsTheBallAsFarAsTheSameDragOnTheMouse(string what, float degrees)
    {
        float mouse = Climb(degrees, keys: false), keys = Climb(degrees, keys: true);
        Assert.True(mouse > 1f, $"{what}: the mouse's drag rolled the ball {mouse:0.00} along");
        float ratio = keys / mouse;
        Assert.True(ratio is >= 0.92f and <= 1.08f, $"{what}: the keys went {keys:0.00} along against the mouse's {mouse:0.00} ({ratio:0.00} times)");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UpAClimbTheSameDragPushesHarderThanOnTheFlat(bool keys)
    {
        // Unhelped, a drag gets the ball under three quarters as far up an 11 degree climb as on the flat.
        float flat = Climb(0f, keys), climb = Climb(11f, keys);
        Assert.True(climb > 0.85f * flat, $"{(keys ? "keys" : "mouse")}: {climb:0.00} up the climb against {flat:0.00} on the flat");
    }

    /// <summary>How far up the floor the ball gets in 1.5 s of a held key, or of the same drag on the mouse.</summary>
    private static float Climb(float degrees, bool keys)
    {
        using var play = new PlayWorld();
        float a = degrees * MathF.PI / 180f;
        var along = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
        play.Level(1, level =>
        {
            // The floor's top passes through the start and rises ahead.
            var floor = level.Transform.Find("Floor")!;
            floor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            floor.LocalPosition = 20f * along - 0.5f * new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
        });
        play.Start();
        play.Play();
        play.Frames(30);
        var start = play.Ball.Transform.Position;
        const int frames = 75;
        if (keys)
        {
            play.World.Host.HoldKey(Platform.Input.Key.Up);
            play.Frames(frames + 2);
            play.World.Host.HoldKey(Platform.Input.Key.Up, false);
            play.Frames(1);
        }
        else play.Drag(new Vector2(0f, -KeyDragPerFrame), frames);
        return Vector3.Dot(play.Ball.Transform.Position - start, along);
    }
}
