namespace Quenby.Game;

/// <summary>A skybox: its material name and how it is unlocked.</summary>
public sealed class skys : GameConfigDataBase
{
    public int id;
    public string name = string.Empty;
    public bool is_unlock;
    public int unlock_type;
    public int unlock_price;

    public override string getFilePath() => "skys";
}
