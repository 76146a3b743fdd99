/*
 * Fixes the package names that ABPageMgr uses as file names and case-sensitive dictionary keys.
 */
namespace Quenby.Game;

/// <summary>Names of the asset packages.</summary>
public static class ABName
{
    public const string ball = "ball";
    public const string level = "level";
    public const string music = "music";
    /// <summary>
    /// The value is all lower case, unlike the constant's own name.
    /// </summary>
    public const string skyBox = "skybox";
    public const string effect = "effect";
}
