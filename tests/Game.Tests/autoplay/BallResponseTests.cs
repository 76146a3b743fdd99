using System.Numerics;
using Quenby.Game.Tests.gameplay;
using Quenby.Platform.Input;
using Quenby.Platform.Physics;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.autoplay;

/// <summary>What the autopilot learns of the ball's answer to a drag, from a steady drag down a straight.</summary>
public sealed class BallResponseTests : IDisposable
{
    private const float PixelsPerSecond = 200f;
    private const float Seconds = 3f;

    private readonly PlayWorld _play = new(balls: 1, skys: 1);

    public BallResponseTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(BoxCollider).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameRootCtrl).Assembly);
    }

    public void Dispose() => _play.Dispose();

    /// <summary>Drags straight up the screen at a steady pace, with the mouse or a held key, whatever the autopilot wants.</summary>
    private sealed class SteadyHand(InputState input, bool keys) : IHand
    {
        private Vector2 _pointer = new(270f, 800f);

        public void Act(HandWish wish, float seconds)
        {
            if (keys)
            {
                input.FeedKey(Platform.Input.Key.Up, true);
                return;
            }
            _pointer.Y -= PixelsPerSecond * seconds;
            input.FeedPointer(_pointer);
            input.FeedButton(0, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResponseLearntIsTheSpeedGainedPerPixelDraggedWithTheMouseOrTheKeys(bool keys)
    {
        _play.Level(1, level =>
        {
            var route = PlayWorld.Child(level, "Route");
            PlayWorld.Child(route, "Near").Transform.LocalPosition = new Vector3(0f, 0f, 10f);
            PlayWorld.Child(route, "Far").Transform.LocalPosition = new Vector3(0f, 0f, 40f);
        });
        _play.Start();
        _play.Play();
        var host = _play.World.Host;
        // Three times the usual answer per pixel, so what is learnt cannot be the assumption it starts from.
        host.Input.PointerAxisScale = host.Input.DriveAxisScale = 3f * InputState.DefaultPointerAxisScale;
        host.Input.DriveSpeed = PixelsPerSecond;
        var pilot = new Autopilot(new SteadyHand(host.Input, keys));
        host.BeforeFrame += _ => pilot.Feed();
        // The answer itself, from what the drag does while the ball is still slow (before it loses
        // much to rolling), once the drive has ramped up.
        host.RunFor(0.2f);
        float before = _play.Body.Velocity.Z;
        host.RunFor(0.4f);
        float measured = (_play.Body.Velocity.Z - before) / 0.4f / PixelsPerSecond;
        // Then on, at speed, where the ball's own losses are as large as the drag's gain.
        host.RunFor(Seconds);

        Assert.True(measured > 2f * Autopilot.AssumedResponse, $"the ball gained {measured:0.0000} per second per pixel a second");
        Assert.InRange(pilot.BallResponse, measured * 0.7f, measured * 1.3f);
        Assert.True(pilot.BallDamping > 0f);
    }
}
