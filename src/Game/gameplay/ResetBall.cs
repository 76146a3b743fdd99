using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A reset point: when the ball enters it, it becomes the checkpoint (0.6 above it, turned as its
/// anchor) and gives a spare ball (five at most, saved). Its spinning spare-ball skin then goes;
/// the point itself stays as an empty marker until the level is reloaded.
/// </summary>
public sealed class ResetBall : Component
{
    public const int MaxBalls = 5;

    public GameRootCtrl? _gameRootCtrl;
    public GameObject? _ball;
    public float speed = 300f;
    public bool isGet;

    protected override void OnFrame()
    {
        if (_ball is not null && !_ball.IsGone) _ball.Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag != CollisionName.player || isGet) return;
        var services = PlayServices.Current;
        services.PlaySound(SoundName.spawnPoint, false);
        isGet = true;
        if (_gameRootCtrl is not null)
        {
            _gameRootCtrl._ballStartPos = Transform.Position + new Vector3(0f, 0.6f, 0f);
            _gameRootCtrl._ballStartRot = Transform.Parent?.LocalEulerAngles ?? Vector3.Zero;
        }
        var save = GameLocalMgr.Instance;
        save.BallNum += 1;
        services.ShowTip(TipsEnum.getHp);
        if (save.BallNum > MaxBalls) save.BallNum = MaxBalls;
        save.SaveToLocal();
        EventMgr.Instance.Emit(EventName.updateResetBall, null);
        if (_ball is not null) GameObject.Destroy(_ball);
        _ball = null;
    }
}
