using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>The table of screen classes and widget components that screen templates name.</summary>
public static class ScreenClasses
{
    private static bool s_done;

    /// <summary>Registers the UI widgets and every public component class of the game under its class name.</summary>
    public static void Register()
    {
        if (s_done) return;
        UIComponents.Register();
        ComponentRegistry.RegisterAssembly(typeof(ScreenClasses).Assembly);
        s_done = true;
    }
}
