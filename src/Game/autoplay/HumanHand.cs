using System.Numerics;
using Quenby.Platform.Input;

namespace Quenby.Game;

/// <summary>
/// The autopilot's drags as a person's hand on a mouse makes them: late and now and then
/// (<see cref="DelayedHand"/>), off in direction and strength, no faster than the hand moves
/// and no longer than one stroke, after which the button is let go, the mouse brought back and
/// pressed again while nothing drives the ball.
/// </summary>
/// <remarks>
/// The pointer stays inside the window; presses are made below the band at the top where the
/// in-game buttons are, as a player keeps off them.
/// </remarks>
public sealed class HumanHand : DelayedHand
{
    private const float Margin = 8f;

    /// <summary>Share of the window's height at the top where no press is made (the pause button, the level, the bar).</summary>
    private const float ButtonBand = 0.15f;

    private readonly InputState _input;
    private readonly Vector2 _screen;
    private readonly Vector2 _centre;
    private readonly Vector2 _tapAt;
    private HandAction _planned = HandAction.Lift;
    private Vector2 _plan;
    private Vector2 _velocity;
    private Vector2 _pointer;
    private Vector2 _gripAt;
    private bool _held;
    private float _timer;
    private float _stroke;

    /// <param name="input">The input the frames read.</param>
    /// <param name="screen">Size of the window in pixels.</param>
    /// <param name="skill">The person's limits.</param>
    /// <param name="seed">Seed of the hand's random draws.</param>
    public HumanHand(InputState input, Vector2 screen, HumanSkill skill, int seed)
        : base(skill, seed)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _screen = screen;
        // The middle of where presses are made.
        _centre = new Vector2(screen.X / 2f, screen.Y * (1f + ButtonBand) / 2f);
        _tapAt = screen / 2f;
        _pointer = _centre;
    }

    /// <summary>Where the hand is in its movement.</summary>
    public HandPhase Phase { get; private set; }

    /// <summary>The pointer as last written.</summary>
    public Vector2 Pointer => _pointer;

    /// <summary>Whether the button is held, as last written.</summary>
    public bool Held => _held;

    /// <summary>The drag velocity the latest decision asked of the hand, pixels per second (y down).</summary>
    public Vector2 Planned => _plan;

    /// <summary>Drags ended because the stroke or the window ran out.</summary>
    public int Regrips { get; private set; }

    protected override void Decide(SeenWish seen)
    {
        _planned = seen.Action;
        _plan = seen.Action == HandAction.Drag ? Capped(Aimed(seen), Skill.MaxDragSpeed) : Vector2.Zero;
    }

    protected override void Move(float seconds)
    {
        switch (Phase)
        {
            case HandPhase.Tapping:
                _timer -= seconds;
                if (_timer <= 0f) Let(HandPhase.Up);
                break;
            case HandPhase.Regripping:
                // The mouse goes back with the button up, arriving as the regrip time ends.
                _pointer = Vector2.Lerp(_pointer, _gripAt, _timer > seconds ? seconds / _timer : 1f);
                _timer -= seconds;
                if (_timer <= 0f) Phase = HandPhase.Up;
                break;
            case HandPhase.Up:
                Start();
                break;
            case HandPhase.Dragging:
                Drag(seconds);
                break;
        }
        _input.FeedPointer(_pointer);
        _input.FeedButton(0, _held);
    }

    private void Start()
    {
        if (_planned == HandAction.Tap)
        {
            _pointer = _tapAt;
            _held = true;
            _timer = TapSeconds;
            Phase = HandPhase.Tapping;
            return;
        }
        if (_planned != HandAction.Drag || _plan == Vector2.Zero) return;
        var direction = Vector2.Normalize(_plan);
        if (CanPress(_pointer) && Room(_pointer, direction) >= Skill.StrokeLength * 0.5f)
        {
            _held = true;
            _stroke = 0f;
            _velocity = Vector2.Zero;
            Phase = HandPhase.Dragging;
        }
        else Regrip(direction);
    }

    private void Drag(float seconds)
    {
        if (_planned != HandAction.Drag)
        {
            Let(HandPhase.Up);
            return;
        }
        var change = _plan - _velocity;
        float most = Skill.HandAcceleration * seconds;
        _velocity += change.Length() > most ? Vector2.Normalize(change) * most : change;
        var step = _velocity * seconds;
        float length = step.Length();
        if (length <= 0f) return;
        if (_stroke + length > Skill.StrokeLength || !Inside(_pointer + step))
        {
            Regrips++;
            Regrip(Vector2.Normalize(_plan == Vector2.Zero ? _velocity : _plan));
            return;
        }
        _pointer += step;
        _stroke += length;
    }

    /// <summary>Lets go and brings the mouse back behind the middle, so the next stroke has room.</summary>
    private void Regrip(Vector2 direction)
    {
        Let(HandPhase.Regripping);
        _timer = Between(Skill.RegripMin, Skill.RegripMax);
        float back = MathF.Min(Skill.StrokeLength * 0.5f, Room(_centre, -direction));
        _gripAt = _centre - direction * back;
    }

    private void Let(HandPhase phase)
    {
        _held = false;
        _velocity = Vector2.Zero;
        Phase = phase;
    }

    private bool Inside(Vector2 p) =>
        p.X >= Margin && p.X <= _screen.X - Margin && p.Y >= Margin && p.Y <= _screen.Y - Margin;

    private bool CanPress(Vector2 p) => Inside(p) && p.Y >= _screen.Y * ButtonBand;

    /// <summary>Distance from <paramref name="p"/> along <paramref name="d"/> (a unit vector) to where a press may be made.</summary>
    private float Room(Vector2 p, Vector2 d)
    {
        float room = float.MaxValue;
        if (d.X > 1e-6f) room = MathF.Min(room, (_screen.X - Margin - p.X) / d.X);
        else if (d.X < -1e-6f) room = MathF.Min(room, (Margin - p.X) / d.X);
        if (d.Y > 1e-6f) room = MathF.Min(room, (_screen.Y - Margin - p.Y) / d.Y);
        else if (d.Y < -1e-6f) room = MathF.Min(room, (_screen.Y * ButtonBand - p.Y) / d.Y);
        return MathF.Max(0f, room);
    }

    private static Vector2 Capped(Vector2 v, float most)
    {
        float length = v.Length();
        return length > most ? v * (most / length) : v;
    }
}

/// <summary>Where a human-model hand is in its movement.</summary>
public enum HandPhase
{
    /// <summary>Button up, waiting for a reason to press.</summary>
    Up,

    /// <summary>A press on the menu.</summary>
    Tapping,

    /// <summary>Button held, the pointer moving.</summary>
    Dragging,

    /// <summary>Button let go, the mouse on its way back for the next stroke.</summary>
    Regripping,
}
