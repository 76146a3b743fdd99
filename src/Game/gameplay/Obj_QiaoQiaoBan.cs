using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A seesaw: rocks its first child about the local x axis by <see cref="MaxRota"/> either side of
/// where it started. The angle compared is the one read back, in [0, 360).
/// </summary>
public sealed class Obj_QiaoQiaoBan : Component
{
    public float Speed = 2f;
    public float MaxRota = 10f;
    public float startRotaNum;
    public bool left = true;
    public Transform? body;
    public Vector3 curRota;

    protected override void OnFirstFrame()
    {
        body = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        startRotaNum = body?.LocalEulerAngles.X ?? 0f;
        curRota = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (body is null) return;
        float step = Speed * Time.DeltaTime;
        if (left)
        {
            body.Rotate(new Vector3(-step, 0f, 0f));
            if (body.LocalEulerAngles.X <= startRotaNum - MaxRota) left = false;
        }
        else
        {
            body.Rotate(new Vector3(step, 0f, 0f));
            if (body.LocalEulerAngles.X >= startRotaNum + MaxRota) left = true;
        }
    }
}
