using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// A seesaw: rocks its first child about the local x axis by <see cref="MaxRota"/> either side of
/// where it started.
/// </summary>
/// <remarks>
/// The angle read back lies in [0, 360), so a board that starts level reads 359 just after
/// tipping back and would never come below "start − MaxRota": it would turn over and over. The
/// tilt is therefore measured from the start angle and taken into (−180, 180] before comparing.
/// </remarks>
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
            if (Tilt() <= -MaxRota) left = false;
        }
        else
        {
            body.Rotate(new Vector3(step, 0f, 0f));
            if (Tilt() >= MaxRota) left = true;
        }
    }

    private float Tilt()
    {
        float d = (body!.LocalEulerAngles.X - startRotaNum) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
