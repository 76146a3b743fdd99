/*
 * Enters the UI's component types in the shared ComponentRegistry through one static call, which
 * does nothing once it has run to its end.
 */
using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>Registers the UI's component types under their class names, for templates.</summary>
public static class UIComponents
{
    private static bool s_done;

    public static void Register()
    {
        if (s_done) return;
        ComponentRegistry.Register<Canvas>();
        ComponentRegistry.Register<RectTransform>();
        ComponentRegistry.Register<Image>();
        ComponentRegistry.Register<Text>();
        ComponentRegistry.Register<Button>();
        ComponentRegistry.Register<Toggle>();
        ComponentRegistry.Register<Slider>();
        ComponentRegistry.Register<Mask>();
        ComponentRegistry.Register<ScrollRect>();
        ComponentRegistry.Register<FrameRateDisplay>();
        ComponentRegistry.Register<FocusGroup>();
        // Set last: if a registration throws, the flag stays false and the next call goes through
        // the list again from Canvas.
        s_done = true;
    }
}
