namespace Quenby.Game;

/// <summary>A segment of the daily wheel: awardType 1 gives the wheel's ball, 2 its skybox, anything else awardNum coins.</summary>
public sealed class Turntable : GameConfigDataBase
{
    public int id;
    public string name = string.Empty;
    public int awardType;
    public int awardNum;

    public override string getFilePath() => "Turntable";
}
