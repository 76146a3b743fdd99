/*
 * Supplies the clip names that callers pass to SoundMgr, whose LoadClip looks each one up in the
 * package by its string value. SoundMgr.PreloadEffects walks Effects to load those clips ahead of
 * play.
 */
namespace Quenby.Game;

/// <summary>Names of the audio clips in the package "audioclip".</summary>
public static class SoundName
{
    /// <summary>
    /// Left out of Effects, so PreloadEffects skips it and it loads when played.
    /// </summary>
    public const string BgMusic = "music iron ball ride";
    public const string uiClick = "UI - click 08";
    public const string gameWin = "Gate_2.1";
    public const string respawnBall = "Respawn";
    /// <summary>
    /// The value is the lookup key: respelling it would make the clip silent.
    /// </summary>
    public const string eatCoin = "Pickup Coin Fane";
    public const string eatKey = "Pickup Key";
    public const string spawnPoint = "SpawnPoint";
    public const string ballcollision = "Collision Floor";
    public const string obstacle = "Collision Objects Lower";
    public const string slidePath = "Rolling Floor";
    public const string slidePipe = "Rolling Pipe";
    public const string getSmallAward = "Gift_small";
    public const string addCoin = "UI - click 06";
    public const string trampoline = "Trampoline";
    /// <summary>
    /// A constant added here needs an entry in Effects too, or its clip is not preloaded.
    /// </summary>
    public const string turntable = "zhuanpan";

    /// <summary>The sound effects (every clip but the music).</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        uiClick, gameWin, respawnBall, eatCoin, eatKey, spawnPoint, ballcollision, obstacle,
        slidePath, slidePipe, getSmallAward, addCoin, trampoline, turntable,
    ];
}
