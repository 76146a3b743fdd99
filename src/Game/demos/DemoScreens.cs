namespace Quenby.Game;

/// <summary>
/// What a demo scene sets up before it shows a screen or a tip, as the game's start does: the
/// language chosen by the command line or the desktop, its texts and pictures, and the UI root.
/// </summary>
internal static class DemoScreens
{
    public static void Start()
    {
        Procedure_Launch.LaunchLangenge();
        UIMgr.Instance.init();
    }
}
