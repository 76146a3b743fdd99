using System.Numerics;
using System.Runtime.CompilerServices;
using Quenby.Platform.Input;
using Quenby.Platform.Logging;
using Quenby.Platform.Physics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;

namespace Quenby.Game;

/// <summary>
/// The 3D side of play on the game-root object: the level loaded, the physics ball and the skin
/// that follows it, the camera rig, the start, goal and death points, and what happens at death,
/// win and restart. The preload procedure adds it to the instance of the template "GameRoot";
/// screens reach it only through the event bus.
/// </summary>
/// <remarks>Main thread only: engine hooks, event handlers and tween callbacks.</remarks>
public sealed class GameRootCtrl : Component
{
    public const string LevelPackage = "level";
    public const string BallPackage = "ball";
    public const string SkyPackage = "skybox";
    public const string WinEffectPath = "Effects/GameWin";
    public const string ResetObjPath = "Prop/Obj_ResetObj";

    public Transform? CameraRoot;
    // The index of the skin on show, or -1.
    private int _shownBall = -1;
    private Transform? _camera;
    private Transform? _levelRoot;
    private Transform? _playerRoot;
    private Transform? _playerBall;
    private GameObject? _followBall;
    private Transform? _deadCollider;
    private GameObject? _curLevel;
    private Transform? _startObj;
    private Transform? _endObj;
    private Transform? _Camerapoint;
    // The level's course as the progress measures it, and how far along it the goal lies; null without a route.
    private CourseLine? _course;
    private float _goalAlong;
    public Vector3 _ballStartPos;
    public Vector3 _ballStartRot;
    public GameObject? Particle_Win;
    public bool isUpdateBall;
    public readonly Vector3 cameraStartRot = new(15f, 0f, 0f);
    public readonly Vector3 cameraBallRot = new(0f, 70f, 0f);

    // Bound once so the same handlers can be removed again.
    private event_handler? _onUpdateSkyBox, _onUpdateBall, _onAddLevelReset, _onBallDie, _onGameRestarte, _onGameWin;

    // The progress goes out every frame; one box is reused so play allocates nothing per frame.
    private readonly object _progressBox = 0f;

    /// <summary>The level instance currently loaded, or null.</summary>
    public GameObject? CurrentLevel => _curLevel;

    /// <summary>The visual ball skin, or null.</summary>
    public GameObject? FollowBall => _followBall;

    /// <summary>The physics ball "Ball_Rg".</summary>
    public Transform? PlayerBall => _playerBall;

    /// <summary>The camera node under the rig.</summary>
    public Transform? CameraNode => _camera;

    private static IPlayServices Services => PlayServices.Current;
    private static GameLocalMgr Save => GameLocalMgr.Instance;
    private static Common Shared => Common.Instance;

    protected override void OnCreate()
    {
        CameraRoot = Transform.Find("CameraRoot");
        _camera = CameraRoot is { ChildCount: > 0 } ? CameraRoot.GetChild(0) : null;
        _levelRoot = Transform.Find("LevelRoot");
        _playerRoot = Transform.Find("PlayerRoot");
        _playerBall = _playerRoot?.Find("Ball_Rg");
        _deadCollider = Transform.Find("DeadCollider");
        if (CameraRoot is null || _camera is null || _levelRoot is null || _playerRoot is null || _playerBall is null || _deadCollider is null)
        {
            // Nothing can be played without them; the rest of the game still runs.
            Log.Error($"The game root \"{Name}\" lacks CameraRoot with a camera child, LevelRoot, PlayerRoot/Ball_Rg or DeadCollider; no level is played.");
            return;
        }

        _onUpdateSkyBox = updateSkyBox;
        _onUpdateBall = updateBall;
        _onAddLevelReset = addLevelReset;
        _onBallDie = ballDie;
        _onGameRestarte = gameRestarte;
        _onGameWin = gameWin;
        var events = EventMgr.Instance;
        events.AddListener(EventName.updateSkyBox, _onUpdateSkyBox);
        events.AddListener(EventName.updateBall, _onUpdateBall);
        events.AddListener(EventName.addLevelReset, _onAddLevelReset);
        events.AddListener(EventName.ballDie, _onBallDie);
        events.AddListener(EventName.gameRestarte, _onGameRestarte);
        events.AddListener(EventName.gameWin, _onGameWin);
    }

    protected override void OnFirstFrame()
    {
        if (_onUpdateSkyBox is null) return;
        updateSkyBox(EventName.updateSkyBox, null);
        CreateParticle();
        initLevel();
    }

    protected override void OnFrame()
    {
        if (_onUpdateSkyBox is null) return;
        rotaBall();
        changeGameProgress();
        // A developer's shortcut: it wins the level without playing it.
        if (DeveloperMode.Enabled && Engine.Current.Input.GetKeyDown(Platform.Input.Key.Space) && _endObj is not null && _playerBall is not null)
            _playerBall.Position = _endObj.Position;
    }

    protected override void OnDispose()
    {
        if (_onUpdateSkyBox is null) return;
        var events = EventMgr.Instance;
        events.RemoveListener(EventName.updateSkyBox, _onUpdateSkyBox);
        events.RemoveListener(EventName.updateBall, _onUpdateBall!);
        events.RemoveListener(EventName.addLevelReset, _onAddLevelReset!);
        events.RemoveListener(EventName.ballDie, _onBallDie!);
        events.RemoveListener(EventName.gameRestarte, _onGameRestarte!);
        events.RemoveListener(EventName.gameWin, _onGameWin!);
        _onUpdateSkyBox = null;
    }

    // ---- level loading ----

    /// <summary>The level number to play: <c>OutLevel</c> up to the last template, then <c>CurLevel</c> of the cycle.</summary>
    public static int ChooseLevel()
    {
        var save = Save;
        return save.OutLevel <= Shared.maxLevelNum ? save.OutLevel : save.CurLevel;
    }

    /// <summary>Loads the level and the ball skin, adds the ball controller, and puts ball and camera on the start.</summary>
    public void initLevel()
    {
        int n = ChooseLevel();
        if (Save.OutLevel > Shared.maxLevelNum) Log.Info("当前超过最大，当前关卡：" + Save.CurLevel);

        if (_curLevel is not null) GameObject.Destroy(_curLevel);
        _curLevel = LoadLevel(n, worldPositionStays: true);
        if (_curLevel is null) return;
        updatePos();

        int ballIndex = Save.ballIndex;
        if (!ValidBall(ballIndex)) return;
        if (_followBall is not null) GameObject.Destroy(_followBall);
        _followBall = NewSkin(Shared.ballConfig[ballIndex].name);
        _shownBall = _followBall is null ? -1 : ballIndex;

        var controller = _playerBall!.GameObject.GetComponent<BallController>() ?? _playerBall.GameObject.AddComponent<BallController>();
        if (_followBall is not null) _followBall.Transform.Position = _playerBall.Position;
        controller._followBall = _followBall?.Transform;
        controller._cameraRoot = CameraRoot;
        controller.Course = ReadCourse();

        resetBallPos();
        resetCameraPos();
    }

    /// <summary>Reads the start, goal and death points of the level and moves the checkpoint and the death surface to them.</summary>
    public void updatePos()
    {
        if (_curLevel is null) return;
        _startObj = RequireNode(_curLevel, "PointRoot/Point_Start");
        _endObj = RequireNode(_curLevel, "PointRoot/UFO");
        var die = RequireNode(_curLevel, "PointRoot/Point_Die");
        _ballStartPos = _startObj.Position + 2f * _startObj.Forward + new Vector3(0f, 0.5f, 0f);
        _ballStartRot = _startObj.LocalEulerAngles;
        var start = _startObj.Position;
        _deadCollider!.Position = new Vector3(start.X, die.Position.Y, start.Z);
        _course = ReadCourse();
        _goalAlong = _course?.Locate(_endObj.Position) ?? 0f;
        // A goal at the line's very start would make every place the whole way; the line's end stands for it.
        if (_course is not null && !(_goalAlong > 1f)) _goalAlong = _course.Length;
        // A level rebuilt behind the menu keeps the ball and its controller: the rig must turn along
        // this level's course, not the last one's. A line of its own, for it tracks the ball apart.
        if (_playerBall?.GameObject.GetComponent<BallController>() is { } controller) controller.Course = ReadCourse();
    }

    /// <summary>The current level's course from its start, or null without a level, a start or a route.</summary>
    private CourseLine? ReadCourse() =>
        _curLevel is null || _startObj is null ? null : CourseLine.Read(_curLevel, _startObj.Position + new Vector3(0f, 0.5f, 0f));

    /// <summary>Puts the ball, still, and the skin on the checkpoint.</summary>
    public void resetBallPos()
    {
        var ball = _playerBall!;
        var body = ball.GameObject.GetComponent<Rigidbody>();
        if (body is not null)
        {
            // The spin goes too: a ball that kept it would set off by itself from the checkpoint.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        ball.Position = _ballStartPos;
        ball.LocalEulerAngles = _ballStartRot;
        if (_followBall is not null)
        {
            _followBall.Transform.Position = _ballStartPos;
            _followBall.Transform.LocalEulerAngles = _ballStartRot;
        }
        if (body is not null) body.IsKinematic = false;
    }

    /// <summary>Puts the camera rig on the checkpoint and the camera at its start offset.</summary>
    public void resetCameraPos()
    {
        CameraRoot!.Position = _ballStartPos;
        CameraRoot.LocalEulerAngles = _ballStartRot;
        _camera!.LocalPosition = Shared.cameraStartPos;
        _camera.LocalEulerAngles = cameraStartRot;
    }

    /// <summary>Loads the level without destroying the old one or resetting anything.</summary>
    public void createLevel()
    {
        _curLevel = LoadLevel(ChooseLevel(), worldPositionStays: false);
        if (_curLevel is not null) updatePos();
    }

    /// <summary>Loads the selected skin, adds a ball controller wired to it and resets ball and camera.</summary>
    public void createBall()
    {
        int ballIndex = Save.ballIndex;
        if (!ValidBall(ballIndex)) return;
        _followBall = NewSkin(Shared.ballConfig[ballIndex].name);
        _shownBall = _followBall is null ? -1 : ballIndex;
        var controller = _playerBall!.GameObject.GetComponent<BallController>() ?? _playerBall.GameObject.AddComponent<BallController>();
        if (_followBall is not null) _followBall.Transform.Position = _playerBall.Position;
        controller._followBall = _followBall?.Transform;
        controller._cameraRoot = CameraRoot;
        controller.Course = ReadCourse();
        resetBallPos();
        resetCameraPos();
    }

    // ---- effects ----

    public void CreateParticle()
    {
        Particle_Win = ResMgr.Instance.GetAssetCache<Template>(WinEffectPath)?.Instantiate();
        if (Particle_Win is null) Log.Warning($"The effect \"{WinEffectPath}\" is missing; the win plays without it.");
    }

    /// <summary>Moves the effect's first child to <paramref name="p"/> and plays its particles.</summary>
    public void PlayParticle(GameObject? effect, Vector3 p)
    {
        if (effect is null || effect.IsGone || effect.Transform.ChildCount == 0) return;
        var child = effect.Transform.GetChild(0);
        child.Position = p;
        Services.PlayParticles(child.GameObject);
    }

    // ---- event handlers ----

    public void updateSkyBox(string event_name, object? udata)
    {
        int index = Save.skyboxIndex;
        var skies = Shared.skyConfig;
        if ((uint)index >= (uint)skies.Count)
        {
            Log.Error($"The skybox index {index} is outside the {skies.Count} skybox records; the sky is not changed.");
            return;
        }
        Services.UseSky(SkyPackage, skies[index].name);
    }

    public void updateBall(string event_name, object? udata)
    {
        if (udata is string text)
        {
            if (text == EventName.value_OpenBall) OpenBallPreview();
            else if (text == EventName.value_CloseBall) CloseBallPreview();
            else Log.Warning($"\"{EventName.updateBall}\" with the unknown text \"{text}\" is ignored.");
            return;
        }
        if (udata is not int index)
        {
            Log.Warning($"\"{EventName.updateBall}\" with a {udata?.GetType().Name ?? "missing"} argument is ignored.");
            return;
        }
        // The skin shown already (the menu names the chosen one as it opens): nothing to change.
        if (index == _shownBall && _followBall is { IsGone: false }) return;
        if (!ValidBall(index)) return;
        if (_followBall is not null) GameObject.Destroy(_followBall);
        _followBall = NewSkin(Shared.ballConfig[index].name);
        _shownBall = _followBall is null ? -1 : index;
        if (_followBall is not null) _followBall.Transform.Position = _playerBall!.Position;
        if (_playerBall!.GameObject.GetComponent<BallController>() is { } controller) controller._followBall = _followBall?.Transform;
    }

    private void OpenBallPreview()
    {
        TweenMgr.Instance.KillAllTween();
        _camera!.LocalMoveTo(new Vector3(0f, 1f, -3f), 0.5f);
        CameraRoot!.RotateTo(new Vector3(0f, 110f, 0f) + _ballStartRot, 0.5f, RotationPath.ShortestArc)
            .OnComplete(() => isUpdateBall = true);
    }

    private void CloseBallPreview()
    {
        isUpdateBall = false;
        if (_followBall is not null) _followBall.Transform.LocalEulerAngles = _ballStartRot;
        _camera!.LocalMoveTo(Shared.cameraStartPos, 0.7f);
        CameraRoot!.RotateTo(_ballStartRot, 0.7f, RotationPath.ShortestArc);
    }

    /// <summary>Play is about to start: a reset point on every anchor of the level's "ResetRoot".</summary>
    public void addLevelReset(string event_name, object? udata)
    {
        TweenMgr.Instance.KillAllTween();
        var resetRoot = _curLevel?.Transform.Find("ResetRoot");
        if (resetRoot is null || resetRoot.ChildCount == 0) return;
        var common = Shared;
        int skinIndex = common.isSkinTrial ? common.curSkinTrialIndex : Save.ballIndex;
        if (!ValidBall(skinIndex)) return;
        var template = ResMgr.Instance.GetAssetCache<Template>(ResetObjPath);
        if (template is null)
        {
            Log.Error($"The reset object \"{ResetObjPath}\" is missing; the level has no reset points.");
            return;
        }
        int anchors = resetRoot.ChildCount;
        for (int i = 0; i < anchors; i++)
        {
            var anchor = resetRoot.GetChild(i);
            var resetObj = template.Instantiate(anchor);
            SpanRoad(resetObj, anchor);
            WorldLook.Current?.DressResetPoint(resetObj);
            var skin = Services.NewFromPackage(BallPackage, common.ballConfig[skinIndex].name);
            if (skin is not null)
            {
                skin.Transform.SetParent(resetObj.Transform, worldPositionStays: false);
                skin.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            }
            var point = resetObj.AddComponent<ResetBall>();
            point._gameRootCtrl = this;
            point._ball = skin;
        }
    }

    // A reset point's trigger reaches across the road its anchor names, never narrower than its own.
    private static void SpanRoad(GameObject resetObj, Transform anchor)
    {
        if (anchor.GameObject.GetComponent<ResetSpan>() is not { } span || resetObj.GetComponent<BoxCollider>() is not { } box) return;
        if (span.Width > box.Size.X) box.Size = box.Size with { X = span.Width };
    }

    /// <summary>The ball touched a death surface, or a revive was granted.</summary>
    public void ballDie(string event_name, object? udata)
    {
        var save = Save;
        if (save.BallNum <= 0)
        {
            Shared.isGame = false;
            resetCameraPos();
            Services.ShowScreen("UI_GameLose");
            return;
        }
        save.BallNum -= 1;
        save.SaveToLocal();
        EventMgr.Instance.Emit(EventName.updateResetBall, null);
        resetBallPos();
        resetCameraPos();
        Shared.isGame = true;
    }

    /// <summary>The ball reached the goal: the cycle's next level is chosen and the win is played out.</summary>
    public void gameWin(string event_name, object? udata)
    {
        var common = Shared;
        common.isGame = false;
        var end = _endObj!.Position;
        PlayParticle(Particle_Win, end + new Vector3(0f, 2f, 0f));
        var body = _playerBall!.GameObject.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = true;

        AdvanceCycle();
        // Past the last template the next level may be drawn at random only now; it is read ahead from here.
        if (Save.OutLevel >= Shared.maxLevelNum) Services.PrepareTemplate(LevelPackage, "Level" + ShippedLevel(Save.CurLevel));

        _Camerapoint = _curLevel?.Transform.Find("PointRoot/CameraPoint");
        if (_Camerapoint is not null) CameraRoot!.MoveTo(_Camerapoint.Position, 1.5f);
        var cameraNear = new Vector3(0f, 3f, -6f);
        _playerBall.MoveTo(end + new Vector3(0f, 0.5f, 0f), 1.5f)
            .OnUpdate(() =>
            {
                var camera = _camera!;
                camera.LocalPosition = Vector3.Lerp(camera.LocalPosition, cameraNear, MathF.Min(3f * Time.DeltaTime, 1f));
                if (_followBall is null || _followBall.IsGone) return;
                _followBall.Transform.Position = _playerBall.Position;
                camera.LookAt(_followBall.Transform);
            })
            .OnComplete(() =>
            {
                if (_followBall is null || _followBall.IsGone)
                {
                    ShowWinScreen(body);
                    return;
                }
                _followBall.Transform.MoveTo(end + new Vector3(0f, 7f, 0f), 1f).OnComplete(() => ShowWinScreen(body));
            });
    }

    private static void ShowWinScreen(Rigidbody? body)
    {
        // Three keys open the treasure box, which leads on to the win screen; where the box
        // cannot open, the win screen pays at once rather than leaving the player with no screen.
        if (Save.Key < 3 || !Services.ShowScreen("UI_OpenBox")) Services.ShowScreen("UI_GameWin");
        if (body is not null && !body.IsDestroyed) body.IsKinematic = false;
    }

    /// <summary>
    /// Past the last template the levels replay in a cycle: after the last one, or when the cycle
    /// reaches it, a random template of 1 to 4 is drawn and the next one (2 to 5) comes up.
    /// </summary>
    private static void AdvanceCycle()
    {
        var save = Save;
        int max = Shared.maxLevelNum;
        if (save.OutLevel < max) return;
        if (save.OutLevel == max)
        {
            Log.Info("总关卡已是最大关---");
            save.CurLevel = Random.Shared.Next(1, 5);
        }
        else if (save.CurLevel >= max)
        {
            Log.Info("当前关已是最大关---");
            save.CurLevel = Random.Shared.Next(1, 5);
        }
        save.CurLevel += 1;
        Log.Info("当前关卡：" + save.CurLevel);
    }

    /// <summary>The main menu is shown again: a fresh copy of the level to play, ball and camera on its start.</summary>
    public void gameRestarte(string event_name, object? udata)
    {
        if (_curLevel is not null) GameObject.Destroy(_curLevel);
        _curLevel = LoadLevel(ChooseLevel(), worldPositionStays: false);
        if (_curLevel is null) return;
        updatePos();
        resetBallPos();
        resetCameraPos();
    }

    // ---- every frame ----

    /// <summary>The skin turns in place during the ball preview.</summary>
    public void rotaBall()
    {
        if (Shared.isGame || !isUpdateBall || _followBall is null || _followBall.IsGone) return;
        var t = _followBall.Transform;
        t.LocalEulerAngles += new Vector3(0f, 20f * Time.DeltaTime, 0f);
    }

    /// <summary>
    /// Sends how far the ball has come. On a level with a route: the distance along the route to
    /// the ball's nearest point on it (tracked from the last one, so a course that passes over
    /// itself does not jump) over the distance along it to the goal, from 0 to 1. Without one:
    /// 1 − (squared distance of ball to goal) / (squared distance of start to goal), not clamped,
    /// so behind the start it is negative.
    /// </summary>
    public void changeGameProgress()
    {
        if (!Shared.isGame || _startObj is null || _endObj is null) return;
        float p;
        if (_course is not null)
        {
            p = Math.Clamp(_course.Track(_playerBall!.Position) / _goalAlong, 0f, 1f);
        }
        else
        {
            var g = _endObj.Position;
            float whole = Vector3.DistanceSquared(_startObj.Position, g);
            float left = Vector3.DistanceSquared(_playerBall!.Position, g);
            p = (whole - left) / whole;
        }
        Unsafe.Unbox<float>(_progressBox) = p;
        EventMgr.Instance.Emit(EventName.updateGameProgress, _progressBox);
    }

    // ---- helpers ----

    private GameObject? LoadLevel(int n, bool worldPositionStays)
    {
        int shipped = ShippedLevel(n);
        var level = Services.NewFromPackage(LevelPackage, "Level" + shipped);
        if (level is null)
        {
            Log.Error($"The level \"Level{n}\" is not in the package \"{LevelPackage}\".");
            return null;
        }
        level.Transform.SetParent(_levelRoot, worldPositionStays);
        // The next level is read in the background while this one is played, so the change to it
        // after a win builds it without parsing it first.
        if (shipped < Shared.maxLevelNum) Services.PrepareTemplate(LevelPackage, "Level" + (shipped + 1));
        return level;
    }

    /// <summary>
    /// The template number to load for level <paramref name="n"/>. While the package holds fewer
    /// levels than the progression counts, the missing ones replay the shipped ones in turn
    /// (with five levels, level 6 plays "Level1"), so a player past the last level is never left
    /// in an empty scene.
    /// </summary>
    private int ShippedLevel(int n)
    {
        if (Services.HasTemplate(LevelPackage, "Level" + n)) return n;
        int shipped = 0;
        while (shipped < Shared.maxLevelNum && Services.HasTemplate(LevelPackage, "Level" + (shipped + 1))) shipped++;
        if (shipped == 0) return n;
        int replay = (n - 1) % shipped + 1;
        Log.Warning($"The level \"Level{n}\" is not in the package \"{LevelPackage}\"; \"Level{replay}\" is played instead.");
        return replay;
    }

    private GameObject? NewSkin(string name)
    {
        var skin = Services.NewFromPackage(BallPackage, name);
        if (skin is null)
        {
            Log.Error($"The ball \"{name}\" is not in the package \"{BallPackage}\".");
            return null;
        }
        skin.Transform.SetParent(_playerRoot, worldPositionStays: false);
        return skin;
    }

    private bool ValidBall(int index)
    {
        int count = Shared.ballConfig.Count;
        if ((uint)index < (uint)count) return true;
        // Said once for each index the table lacks: the level, the menu and play all ask again.
        if ((index, count) != _reportedBall)
        {
            _reportedBall = (index, count);
            Log.Error($"The ball index {index} is outside the {count} ball records; the ball is not changed.");
        }
        return false;
    }

    private (int Index, int Count) _reportedBall = (-1, -1);

    private static Transform RequireNode(GameObject level, string path) =>
        level.Transform.Find(path) ?? throw new InvalidOperationException($"The level \"{level.Name}\" has no node \"{path}\".");
}
