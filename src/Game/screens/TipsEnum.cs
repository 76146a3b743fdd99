namespace Quenby.Game;

/// <summary>The kind of a tip toast: which picture it shows and how it moves.</summary>
public enum TipsEnum
{
    getKey = 0,
    getCoin = 1,
    getHp = 2,
    yesGet = 3,
    noCoin = 4,
    textTips = 5,
}
