/*
 * String constants for ReportLevel's levelStatus argument, which goes into the request URL-encoded
 * but otherwise unchanged.
 */
namespace Quenby.Publisher;

/// <summary>Level report statuses.</summary>
public static class LevelStatus
{
    public const string GameStart = "start";
    public const string GameWin = "complete";
    public const string GameFail = "fail";
    public const string GameSkip = "skip";
}
