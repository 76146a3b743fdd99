namespace Quenby.Game;

/// <summary>
/// The names of the event bus. <see cref="value_OpenBall"/> and <see cref="value_CloseBall"/> are
/// not names but the two text arguments of <see cref="updateBall"/>.
/// </summary>
public static class EventName
{
    /// <summary>Coins or keys changed behind the main menu's back; no argument.</summary>
    public const string updateProperty = "updateProperty";

    /// <summary>The selected skybox changed; no argument.</summary>
    public const string updateSkyBox = "updateSkyBox";

    /// <summary>Show a ball skin: an integer ball index, or <see cref="value_OpenBall"/> / <see cref="value_CloseBall"/>.</summary>
    public const string updateBall = "updateBall";

    /// <summary>Play starts from the main menu: place the reset points; no argument.</summary>
    public const string addLevelReset = "addLevelReset";

    /// <summary>Level progress, a float from 0 to 1, every frame of play.</summary>
    public const string updateGameProgress = "updateGameProgress";

    /// <summary>The ball died (or was revived); no argument.</summary>
    public const string ballDie = "ballDie";

    /// <summary>The number of spare balls changed; no argument.</summary>
    public const string updateResetBall = "updateResetBall";

    /// <summary>Rebuild the level behind the main menu's fade; no argument.</summary>
    public const string gameRestarte = "gameRestarte";

    /// <summary>The ball reached the goal; no argument.</summary>
    public const string gameWin = "gameWin";

    /// <summary>A coin was picked up: its position raised by one unit (3D vector).</summary>
    public const string playGetCoinParticle = "PlayGetCoinParticle";

    /// <summary>A popup closed: place the main menu's or shop's banner again; no argument.</summary>
    public const string updateBanner = "updateBanner";

    /// <summary>Argument of <see cref="updateBall"/>: show the ball skin again.</summary>
    public const string value_OpenBall = "value_OpenBall";

    /// <summary>Argument of <see cref="updateBall"/>: the shop closed.</summary>
    public const string value_CloseBall = "value_CloseBall";
}
