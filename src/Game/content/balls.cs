namespace Quenby.Game;

/// <summary>A ball skin: its template and icon name, and how it is unlocked (0 coins, 1 video, 2 turntable, 3 treasure box).</summary>
public sealed class balls : GameConfigDataBase
{
    public int id;
    public string name = string.Empty;
    public bool is_unlock;
    public int unlock_type;
    public int unlock_price;

    public override string getFilePath() => "balls";
}
