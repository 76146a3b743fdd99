using System.Collections;
using System.Globalization;
using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Turns the player's drag into torque (on the ground) or force (in the air) on the physics ball,
/// makes the camera rig follow and swing behind the direction of travel, rolls the visual skin,
/// plays the rolling and impact sounds, and reports the goal and the death surface by the tags of
/// what the ball touches. Added by <see cref="GameRootCtrl"/> to "Ball_Rg"; idle unless
/// <c>Common.isGame</c> is set.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class BallController : Component
{
    public const string CollisionEffectPath = "Effects/GameCollision";
    public const string CoinEffectPath = "Effects/GameGetCion";
    private const int NoChannel = -999;

    /// <summary>
    /// Horizontal speed, m/s, below which the rig holds its heading: the direction of a ball that
    /// barely moves sideways (dropped on a checkpoint, stopped by a bump) is noise, not travel.
    /// </summary>
    public const float MinYawSpeed = 1f;

    /// <summary>
    /// Lag, degrees, beyond which the rig holds its heading: travel with no forward part (rolled
    /// back down a climb, bounced back) would swing the view round and turn "drag up" into "roll
    /// back"; the course's own bends never lag this far.
    /// </summary>
    public const float MaxYawLag = 90f;

    /// <summary>
    /// Seconds the rig holds its heading after something that moves (a hammer, a sweeper, a
    /// crate) has struck the ball: the knock is not where the player is going.
    /// </summary>
    public const float KnockHold = 0.8f;

    /// <summary>
    /// Seconds over which the rig's turn comes back after a knock's hold, from none to the full
    /// gain, and at most <see cref="KnockEaseRate"/> degrees a second meanwhile: a ball still
    /// flying sideways from a hammer would otherwise whip the view round as soon as the hold ends.
    /// </summary>
    public const float KnockEase = 1.2f;

    /// <summary>Most degrees per second the rig turns while it eases back in after a knock.</summary>
    public const float KnockEaseRate = 45f;

    /// <summary>
    /// Lag, degrees, that counts as a bend once it has lasted <see cref="BendDelay"/> seconds on
    /// one side: the rig then turns up to <see cref="BendGain"/> times faster, so in a long bend it
    /// looks along the road instead of at the outer rail. Drift from steering changes side or
    /// stays smaller, and keeps the plain gain; so does the sway in a pipe or a turning tube.
    /// </summary>
    public const float BendLag = 6f;

    /// <summary>Lag, degrees, under which a bend is over (the rig has caught up).</summary>
    public const float BendCaught = 2f;

    /// <summary>Seconds a lag must last on one side before the rig follows it faster, and seconds more to reach the full gain.</summary>
    public const float BendDelay = 0.6f, BendRamp = 0.6f;

    /// <summary>How many times the written gain the rig turns with in a long bend.</summary>
    public const float BendGain = 4f;

    /// <summary>
    /// Share of its lag, per second, by which the rig turns toward the course's own direction
    /// where the travel is no guide (a ball slow or stopped, travel more than
    /// <see cref="MaxYawLag"/> off, a knock's ease), and the most degrees a second it turns so.
    /// </summary>
    public const float CourseGain = 2.5f, CourseTurnRate = 90f;

    /// <summary>
    /// Lag behind the course's direction, degrees, from which the rig turns along the course, and
    /// under which it stops: a view a little off (a ball slowing in a bend, a wait for a platform)
    /// is held as it is, for the player's drag means what it meant a moment ago.
    /// </summary>
    public const float CourseStart = 20f, CourseSettle = 1f;

    /// <summary>
    /// Metres ahead of the ball at which the rig reads the road's heading as the ball goes along
    /// it: the rig turns as that heading turns, so in a bend it looks round the bend with the road
    /// instead of after the travel, which the drag (made in the rig's frame) would keep pointing
    /// at the outer rail. Steering across the road changes no heading, so it is left to the player.
    /// </summary>
    public const float CourseLead = 2f;

    /// <summary>
    /// Most metres along the course the ball may go in one frame for the road's turn to count: a
    /// longer step is a jump of the tracking (a respawn, a fall onto another pass), not travel.
    /// </summary>
    public const float CourseStep = 3f;

    /// <summary>
    /// How much more a forward drag pushes on a climb, per unit of the climb's steepness (the sine
    /// of its angle along the rig's forward): the mouse's, and a direction held on the keys or the
    /// pad (a steady, unhurried drag). A player drags as on the flat and does not know to drag
    /// harder up a slope; without it a calm drag up a climb hardly rolls the ball.
    /// </summary>
    public const float ClimbPush = 2.5f;

    /// <summary>Most times a held direction's forward push grows on the steepest climbs.</summary>
    public const float MaxClimbPush = 1.5f;

    public float forceScale = 3000f;
    public float cameraRotaSpeed = 0.2f;
    public float maxAngular = 50f;
    public float initial_torque = 1000f;
    public bool isGround = true;
    public float GroundTime;
    public float hitVelocity = 3f;
    public float rotSpeed = 3f;
    private float xRot;
    public Transform? _followBall;
    public Transform? _cameraRoot;

    /// <summary>The level's course, which the rig turns along where the travel is no guide; null keeps it on the travel alone.</summary>
    public CourseLine? Course;
    private Transform? camera;
    private Rigidbody? _rigidbody;
    private bool isMouseInput = true;
    private float lastMagnitude;
    private readonly RaycastHit?[] hitInfo = new RaycastHit?[1];
    private GameObject? Particle_Collision;
    private GameObject? Particle_GetCoin;
    private Vector3 dirA;
    private Vector3 dirB;
    private float angle;
    private float addIncrement;
    private Vector3 localDir;
    private Vector3 worldDir;
    private int audioPipeIndex;
    private int audioGroundIndex;
    private bool isPlayPipe;
    private bool isPlayGround;

    private event_handler? _onGetCoin;
    private float _knockHold;
    private float _knockEase;
    private float _bendTime;
    private float _bendSide;
    private Vector3 _groundNormal = Vector3.UnitY;
    private bool _onPipe;
    private bool _toCourse;
    private float _roadAlong = float.NaN;
    private float _roadHeading;

    /// <summary>The drive ramp, 0 to 1.</summary>
    public float AddIncrement => addIncrement;

    /// <summary>Signed angle in degrees between the travel and the rig's forward, as last measured.</summary>
    public float TravelAngle => angle;

    protected override void OnFirstFrame() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody is not null) _rigidbody.MaxAngularVelocity = maxAngular;
        CreateParticle();
        camera = _cameraRoot?.Find("Camera3D");
        yield return new WaitForSeconds(0.5f);
        // The mouse stands for the finger on the desktop; phones and the mini-game host read touches.
        isMouseInput = Application.Platform == RuntimePlatform.Desktop;
        _onGetCoin = eventGetCoin;
        EventMgr.Instance.AddListener(EventName.playGetCoinParticle, _onGetCoin);
    }

    protected override void OnDispose()
    {
        if (_onGetCoin is null) return;
        EventMgr.Instance.RemoveListener(EventName.playGetCoinParticle, _onGetCoin);
        _onGetCoin = null;
    }

    protected override void OnFrame()
    {
        if (!Common.Instance.isGame || _rigidbody is null) return;
        float t = Time.DeltaTime;
        SetBallForce();
        if (!isGround && isFall) GroundTime += t;
        FollowWithRig(t);
        if (camera is not null) camera.LookAt(Transform.Position + new Vector3(0f, 1.5f, 0f));
        YawRig(t);
        RollSkin();
    }

    // ---- input ----

    /// <summary>
    /// This frame's pointer movement as the "Mouse X" (right positive) and "Mouse Y" (up positive)
    /// axes. The one place the drag is read, so another axis source is a change here only.
    /// A forward drag, of the mouse or a held direction, pushes harder on a climb (<see cref="ClimbPush"/>).
    /// </summary>
    private Vector2 ReadPointerAxes()
    {
        var input = Engine.Current.Input;
        var axes = new Vector2(input.GetAxis(InputState.MouseXAxis), input.GetAxis(InputState.MouseYAxis));
        if (axes.Y > 0f) axes.Y *= ClimbFactor();
        return axes;
    }

    /// <summary>How many times a forward drag counts on the ground under the ball: 1 on the flat and downhill.</summary>
    public float ClimbFactor()
    {
        if (!isGround || _cameraRoot is null) return 1f;
        var forward = _cameraRoot.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return 1f;
        // The ground's normal leans back toward the camera when the road rises ahead.
        float rise = -Vector3.Dot(_groundNormal, Vector3.Normalize(flat));
        return rise > 0f ? MathF.Min(1f + ClimbPush * rise, MaxClimbPush) : 1f;
    }

    private bool IsDriving()
    {
        var input = Engine.Current.Input;
        if (isMouseInput) return input.GetButton(0);
        // A finger held still coasts; only a moving first finger drives.
        return input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Moved;
    }

    /// <summary>Drag to torque on the ground, to force in the air; runs once per rendered frame.</summary>
    public void SetBallForce()
    {
        var body = _rigidbody;
        if (body is null || _cameraRoot is null) return;
        float t = Time.DeltaTime;
        var axes = ReadPointerAxes();
        float x = axes.X, y = axes.Y;
        var flat = new Vector3(x, 0f, y);
        localDir = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.Zero;
        worldDir = _cameraRoot.TransformDirection(localDir);
        worldDir.Y = 0f;
        x = Math.Clamp(x, -10f, 10f);
        y = Math.Clamp(y, -15f, 15f);

        if (!IsDriving())
        {
            addIncrement = MathF.Max(addIncrement - 2f * t, 0f);
            return;
        }
        if (y < 0f && MathF.Abs(angle) < 10f)
        {
            // Pulling back while heading straight away brakes the roll and kills the spin about up.
            var spin = body.AngularVelocity;
            body.AngularVelocity = new Vector3(0.9f * spin.X, 0f, 0.9f * spin.Z);
        }
        addIncrement = MathF.Min(addIncrement + 10f * t, 1f);
        x *= 0.6f * addIncrement;
        y *= addIncrement;
        if (!(y > 0f && x < y)) y *= 0.5f;
        if (isGround && GroundTime < 0.5f)
        {
            body.AddTorque(initial_torque * x * -_cameraRoot.Forward);
            body.AddTorque(initial_torque * y * _cameraRoot.Right);
        }
        else
        {
            body.AddForce(worldDir * forceScale * addIncrement);
        }
    }

    /// <summary>
    /// Whether the ball moves mostly downwards. The x and z parts are compared with their signs,
    /// so travel toward −x or −z never counts against it; a ball at rest counts as falling.
    /// </summary>
    public bool isFall
    {
        get
        {
            var v = _rigidbody?.Velocity ?? Vector3.Zero;
            var n = v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
            float down = MathF.Abs(n.Y);
            return n.X <= down && n.Z <= down;
        }
    }

    // ---- camera ----

    private void FollowWithRig(float t)
    {
        var rig = _cameraRoot;
        if (rig is null || camera is null) return;
        var body = _rigidbody!;
        var v = body.Velocity;
        float s = v.Length();
        var b = Transform.Position;
        float follow = MathF.Min(2f * t, 1f), settle = MathF.Min(5f * t, 1f);
        var cameraStart = Common.Instance.cameraStartPos;
        if (isGround)
        {
            rig.Position = Vector3.Lerp(rig.Position, b, follow);
            camera.LocalPosition = Vector3.Lerp(camera.LocalPosition, cameraStart, settle);
            return;
        }
        // The ray is cast only when its answer can matter: after a while in the air, going down.
        bool dropping = GroundTime > 0.2f && v.Y < -0.2f;
        if (dropping) CastDown(b);
        if (dropping && hitInfo[0] is { } hit && hit.Collider.Tag == CollisionName.dead_Panel && isFall)
        {
            // Falling to death: the camera slides over the ball and looks down after it.
            rig.Position = Vector3.Lerp(rig.Position, b, follow);
            var local = camera.LocalPosition;
            camera.LocalPosition = Vector3.Lerp(local, new Vector3(0f, local.Y, 0f), settle);
            return;
        }
        var target = GroundTime >= 0.5f ? b + new Vector3(0f, s * MathF.Abs(v.Y / 50f), 0f) : b;
        rig.Position = Vector3.Lerp(rig.Position, target, follow);
        camera.LocalPosition = Vector3.Lerp(camera.LocalPosition, cameraStart, settle);
    }

    // Keeps the last hit when the ray meets nothing, as the one-element buffer does. The ray starts
    // at the ball's centre, inside its own collider, which rays skip.
    private void CastDown(Vector3 from)
    {
        if (PhysicsWorld.Current.Raycast(from, -Vector3.UnitY, out var hit, 200f) && hit.Rigidbody != _rigidbody)
            hitInfo[0] = hit;
    }

    private void YawRig(float t)
    {
        var rig = _cameraRoot;
        if (rig is null) return;
        var v = _rigidbody!.Velocity;
        float s = v.Length();
        lastMagnitude = s;
        if (_knockHold > 0f)
        {
            _knockHold -= t;
            _knockEase = KnockEase;
        }
        else if (_knockEase > 0f) _knockEase = MathF.Max(_knockEase - t, 0f);
        // Tracked every frame, so the place on the course stays on the pass the ball is on.
        float along = Course?.Track(Transform.Position) ?? 0f;
        TurnWithRoad(rig, along);
        if (!(s > 0f))
        {
            if (_knockHold <= 0f) TurnAlongCourse(rig, along, t);
            return;
        }
        var forward = rig.Forward;
        dirA = new Vector3(v.X, 0f, v.Z);
        dirB = new Vector3(forward.X, 0f, forward.Z);
        angle = SignedAngle(dirA, dirB);
        if (dirA.LengthSquared() < MinYawSpeed * MinYawSpeed || MathF.Abs(angle) > MaxYawLag || _knockHold > 0f)
        {
            _bendTime = 0f;
            // Held, the view could be left facing a rail or the way back; the course says which way is on.
            if (_knockHold <= 0f) TurnAlongCourse(rig, along, t);
            return;
        }
        if (_knockEase > 0f && Course is not null)
        {
            // A ball still flying off from a knock is no guide either.
            _bendTime = 0f;
            TurnAlongCourse(rig, along, t);
            return;
        }
        _toCourse = false;
        float r = s * t * MathF.Abs(angle) * cameraRotaSpeed * (_onPipe ? 1f : BendFactor(t));
        if (_knockEase > 0f) r = MathF.Min(r * (1f - _knockEase / KnockEase), KnockEaseRate * t);
        rig.Rotate(new Vector3(0f, angle > 0f ? -r : r, 0f));
    }

    /// <summary>
    /// Turns the rig by as much as the road's heading <see cref="CourseLead"/> ahead has turned
    /// since the last frame, while the ball goes forward along the course and nothing has struck it.
    /// </summary>
    private void TurnWithRoad(Transform rig, float along)
    {
        if (Course is null)
        {
            _roadAlong = float.NaN;
            return;
        }
        var ahead = Course.Forward(along + CourseLead);
        if (ahead == Vector3.Zero) return;
        float heading = MathF.Atan2(ahead.X, ahead.Z) * (180f / MathF.PI);
        float step = along - _roadAlong;
        if (step > 0f && step < CourseStep && _knockHold <= 0f && _knockEase <= 0f)
        {
            float turn = heading - _roadHeading;
            if (turn > 180f) turn -= 360f;
            else if (turn < -180f) turn += 360f;
            rig.Rotate(new Vector3(0f, turn, 0f));
        }
        if (!(step < 0f) || float.IsNaN(_roadAlong) || step <= -CourseStep)
        {
            _roadAlong = along;
            _roadHeading = heading;
        }
    }

    /// <summary>Eases the rig toward the course's direction at <paramref name="along"/>; no course, no turn.</summary>
    private void TurnAlongCourse(Transform rig, float along, float t)
    {
        if (Course is null) return;
        var ahead = Course.Forward(along);
        if (ahead == Vector3.Zero) return;
        var forward = rig.Forward;
        float off = SignedAngle(ahead, new Vector3(forward.X, 0f, forward.Z));
        float lag = MathF.Abs(off);
        if (lag >= CourseStart) _toCourse = true;
        else if (lag < CourseSettle) _toCourse = false;
        if (!_toCourse) return;
        float r = MathF.Min(lag * (1f - MathF.Exp(-CourseGain * t)), CourseTurnRate * t);
        if (_knockEase > 0f) r = MathF.Min(r, KnockEaseRate * t);
        rig.Rotate(new Vector3(0f, off > 0f ? -r : r, 0f));
    }

    /// <summary>Degrees from <paramref name="a"/> to <paramref name="b"/> about up, positive when b lies to a's left.</summary>
    private static float SignedAngle(Vector3 a, Vector3 b)
    {
        float degrees = UnsignedAngle(a, b);
        return Vector3.Dot(Vector3.UnitY, Vector3.Cross(a, b)) < 0f ? -degrees : degrees;
    }

    /// <summary>
    /// How many times the written gain the rig turns with this frame: 1 for drift, rising to
    /// <see cref="BendGain"/> while the lag has stayed on one side past <see cref="BendLag"/>.
    /// </summary>
    private float BendFactor(float t)
    {
        float lag = MathF.Abs(angle), side = MathF.Sign(angle);
        if (lag < BendCaught || side != _bendSide) _bendTime = 0f;
        else if (lag >= BendLag || _bendTime > 0f) _bendTime += t;
        _bendSide = side;
        float ramp = Math.Clamp((_bendTime - BendDelay) / BendRamp, 0f, 1f);
        return 1f + (BendGain - 1f) * ramp * ramp * (3f - 2f * ramp);
    }

    private static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    // ---- skin ----

    private void RollSkin()
    {
        var skin = _followBall;
        if (skin is null || skin.GameObject.IsGone) return;
        skin.Position = Transform.Position;
        var body = _rigidbody!;
        float w = body.AngularVelocity.Length();
        if (!(w > 0f)) return;
        var v = body.Velocity;
        if (v.X * v.X + v.Z * v.Z > 1e-8f)
            skin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(v.X, v.Z));
        // Degrees per frame, not per second: the skin's roll is a look, not the body's spin.
        xRot += MathF.Min(w, 7f) * rotSpeed;
        while (xRot > 360f) xRot -= 360f;
        skin.LocalEulerAngles = new Vector3(xRot, skin.LocalEulerAngles.Y, 0f);
    }

    // ---- contacts ----

    protected override void OnContactEnter(Contact contact)
    {
        if (!Common.Instance.isGame) return;
        var services = PlayServices.Current;
        string tag = contact.OtherTag;
        if (tag == CollisionName.winPoint)
        {
            services.StopAllSounds();
            EventMgr.Instance.Emit(EventName.gameWin, null);
            if (camera is not null) services.SetFieldOfView(camera.GameObject, 60f);
        }
        else if (tag == CollisionName.dead_Panel)
        {
            GC.Collect();
            services.StopAllSounds();
            EventMgr.Instance.Emit(EventName.ballDie, null);
            services.PlaySound(SoundName.respawnBall, false);
            if (camera is not null) services.SetFieldOfView(camera.GameObject, 60f);
        }
        float speed = _rigidbody?.Velocity.Length() ?? 0f;
        if (speed >= 10f && tag == CollisionName.obstacle) services.PlaySound(SoundName.obstacle, false);
        if (tag != CollisionName.path && tag != CollisionName.pipe && contact.Other.GetComponentInParent<Rigidbody>() is { } striker && !ReferenceEquals(striker, _rigidbody))
            _knockHold = KnockHold;
        if (lastMagnitude - speed >= hitVelocity && (tag == CollisionName.path || tag == CollisionName.pipe))
        {
            services.PlaySound(SoundName.ballcollision, false);
            var c = contact.Point;
            var inward = c - Transform.Position;
            if (inward.LengthSquared() > 0f) inward = Vector3.Normalize(inward);
            PlayParticle(Particle_Collision, c - 0.2f * inward);
        }
    }

    protected override void OnContactStay(Contact contact)
    {
        if (!Common.Instance.isGame) return;
        string tag = contact.OtherTag;
        bool pipe = tag == CollisionName.pipe, path = tag == CollisionName.path;
        if (pipe || path)
        {
            isGround = true;
            GroundTime = 0f;
            // The floor under the ball, not a wall it brushes.
            if (path && contact.Normal.Y > 0.7f) _groundNormal = contact.Normal;
            // In a pipe or a tube the ball sways from wall to wall: that is no bend to follow.
            _onPipe = pipe;
        }
        var v = _rigidbody?.Velocity ?? Vector3.Zero;
        float h = MathF.Abs(v.X) + MathF.Abs(v.Z);
        if (h < 5f || !isGround)
        {
            StopPipeSound();
            StopGroundSound();
        }
        var services = PlayServices.Current;
        float volume = MathF.Min((h - 5f) / 10f, 1f);
        if (isPlayPipe && IsChannel(audioPipeIndex)) services.ChangeSoundVolume(audioPipeIndex, volume);
        if (isPlayGround && IsChannel(audioGroundIndex)) services.ChangeSoundVolume(audioGroundIndex, volume);
        if (h >= 5f && isGround)
        {
            if (!isPlayPipe && pipe)
            {
                audioPipeIndex = services.PlaySound(SoundName.slidePipe, true);
                isPlayPipe = true;
            }
            if (!isPlayGround && path)
            {
                audioGroundIndex = services.PlaySound(SoundName.slidePath, true);
                isPlayGround = true;
            }
        }
    }

    protected override void OnContactExit(Contact contact)
    {
        if (!Common.Instance.isGame) return;
        string tag = contact.OtherTag;
        if (tag == CollisionName.pipe)
        {
            isGround = false;
            StopPipeSound();
        }
        else if (tag == CollisionName.path)
        {
            isGround = false;
            _groundNormal = Vector3.UnitY;
            StopGroundSound();
        }
    }

    private void StopPipeSound()
    {
        if (!isPlayPipe) return;
        StopLoop(audioPipeIndex);
        audioPipeIndex = NoChannel;
        isPlayPipe = false;
    }

    private void StopGroundSound()
    {
        if (!isPlayGround) return;
        StopLoop(audioGroundIndex);
        audioGroundIndex = NoChannel;
        isPlayGround = false;
    }

    private static void StopLoop(int channel)
    {
        var services = PlayServices.Current;
        services.StopSound(channel);
        services.ChangeSoundVolume(channel, 1f);
    }

    private static bool IsChannel(int index) => index is >= 0 and < 8;

    // ---- effects ----

    public void CreateParticle()
    {
        var resources = ResMgr.Instance;
        Particle_Collision = resources.GetAssetCache<Template>(CollisionEffectPath)?.Instantiate();
        Particle_GetCoin = resources.GetAssetCache<Template>(CoinEffectPath)?.Instantiate();
    }

    /// <summary>Moves the effect's first child to <paramref name="position"/> and plays its particles.</summary>
    public void PlayParticle(GameObject? effect, Vector3 position)
    {
        if (effect is null || effect.IsGone || effect.Transform.ChildCount == 0) return;
        var child = effect.Transform.GetChild(0);
        child.Position = position;
        PlayServices.Current.PlayParticles(child.GameObject);
    }

    /// <summary>A coin was taken: its sparkle plays where the coin sent it.</summary>
    public void eventGetCoin(string event_name, object? udata)
    {
        // The position travels as the vector's text "(x, y, z)"; invariant digits keep it exact in any language.
        string? text = udata switch
        {
            Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})"),
            string s => s,
            _ => null,
        };
        if (text is null) return;
        PlayParticle(Particle_GetCoin, Common.Instance.StChangeV3(text));
    }
}
