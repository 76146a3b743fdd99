using Quenby.Platform;
using Quenby.Platform.Input;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// Creates, shows, hides and destroys the screens by name. A screen is the template
/// "UGUI/UI_Prefabs/" + name under "Canvas/UIRoot", brought to life by the component class
/// name + "_Ctrl"; the open-screen registry keeps it from its creation to its destruction.
/// Sub-views (tip toasts) are made under another screen and never registered.
/// </summary>
/// <remarks>
/// <para>A missing or broken template or screen class is a fault in the game's content or code:
/// the showing call logs an error naming it (once for the run, however often the screen is asked
/// for), makes no registry entry and returns null, so the screen stays closed.</para>
/// <para>Keys: each screen's back button (marked in its template) answers Esc and the pad's B, and
/// the default button named in <see cref="DefaultButtons"/> answers Enter, Space and the pad's A;
/// the UI presses only the topmost one a click could reach, so a key never goes past an ad or a
/// popup on top. On the screens in <see cref="FocusScreens"/> the directions move a focus between
/// all their buttons and Enter presses the focused one.</para>
/// </remarks>
public sealed class UIMgr : SingletonMono<UIMgr>
{
    private const string PrefabFolder = "UGUI/UI_Prefabs/";

    public GameObject? UIRoot;
    public GameObject? canvas;

    /// <summary>The camera the canvas renders with; null, as this engine draws canvases straight over the window.</summary>
    public Component? uicamera;

    private readonly Dictionary<string, UI_ctrl> uiDic = new(StringComparer.Ordinal);

    // Screens whose fault has been told.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// The button each screen presses for Enter (confirm): the one drawn as its main choice.
    /// Screens left out have none; the main menu starts play on Enter itself.
    /// </summary>
    public static IReadOnlyDictionary<string, string> DefaultButtons { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["UI_Pause"] = "Bg/Btn_continueGame",
        ["UI_GameWin"] = "Btn_VideoGet",
        ["UI_GameLose"] = "Btn_VideoGet",
        ["UI_OpenBox"] = "Btn_VideoGet",
        ["UI_AddCoin"] = "Bg/Btn_videoGet",
        ["UI_SkinTrial"] = "Btn_skinTrial",
        ["UI_Turntable"] = "Btn_start",
        ["UI_Set"] = "Image_Bg/Btn_close",
    };

    /// <summary>
    /// Screens whose buttons the arrow keys and the pad's directions move a focus between (a
    /// <see cref="FocusGroup"/>), so the keys and the pad reach every button, not only the main
    /// and the back one. Not the menu, where a held direction starts play, nor the settings,
    /// where Left and Right move the sensitivity.
    /// </summary>
    public static IReadOnlySet<string> FocusScreens { get; } = new HashSet<string>(StringComparer.Ordinal) { "UI_OpenBox", "UI_Shop" };

    /// <summary>Finds "Canvas" and its child "UIRoot" in the scene, making them when the scene has none, and empties the registry.</summary>
    public void init()
    {
        UIComponents.Register();
        Sprite.EnsureLoaderRegistered();
        // The debug window draws through the overlay GUI.
        if (Engine.Current.GetService<IDebugGui>() is null) Engine.Current.SetService<IDebugGui>(new DebugGui());
        canvas = GameObject.FindByName("Canvas") ?? MakeCanvas();
        if (canvas.GetComponent<Canvas>() is null) canvas.AddComponent<Canvas>();
        if (canvas.GetComponent<RectTransform>() is null) canvas.AddComponent<RectTransform>();
        uicamera = canvas.GetComponent<Canvas>()!.WorldCamera;
        UIRoot = canvas.Find("UIRoot");
        if (UIRoot is null)
        {
            UIRoot = new GameObject("UIRoot");
            UIRoot.Transform.SetParent(canvas.Transform, false);
            UIRoot.AddComponent<RectTransform>().Stretch();
        }
        uiDic.Clear();
    }

    private static GameObject MakeCanvas()
    {
        var go = new GameObject("Canvas");
        go.KeepAcrossSceneLoads();
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        return go;
    }

    /// <summary>Shows the screen, creating it on first use, above every other screen; returns its controller or null.</summary>
    public UI_ctrl? ShowUIView(string name, string overridePath = "")
    {
        var key = KeyOf(name);
        if (uiDic.TryGetValue(key, out var shown) && !shown.IsDestroyed)
        {
            shown.GameObject.SetActive(true);
            shown.Transform.SetAsLastSibling();
            return shown;
        }
        var path = string.IsNullOrEmpty(overridePath) ? PrefabFolder + name : overridePath;
        if (Instantiate(path, key + "_Ctrl", Root) is not { } made) return null;
        if (made is not UI_ctrl ctrl)
        {
            Fault(key + "_Ctrl", $"UIMgr: \"{key}_Ctrl\" is not a screen class (UI_ctrl); \"{key}\" is not shown.");
            GameObject.Destroy(made.GameObject);
            return null;
        }
        uiDic[ctrl.GameObject.Name] = ctrl;
        MarkDefaultButton(ctrl, key);
        if (FocusScreens.Contains(key)) ctrl.GameObject.AddComponent<FocusGroup>();
        return ctrl;
    }

    private static void MarkDefaultButton(UI_ctrl screen, string key)
    {
        if (!DefaultButtons.TryGetValue(key, out var path)) return;
        if (screen.Widget<Button>(path) is { } button) button.Default = true;
        else Debugger.LogWarning($"UIMgr: the default button \"{path}\" of \"{key}\" is not a button.");
    }

    /// <summary>
    /// Whether the keys or the gamepad pressed on the level this frame while <paramref name="screen"/>
    /// is the topmost thing over it: a direction newly held, or confirm, with nothing that takes the
    /// pointer drawn over the middle of the window but the screen's own widgets.
    /// </summary>
    public static bool KeysPressedOnLevel(UI_ctrl screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var engine = Engine.Current;
        var input = engine.Input;
        bool pressed = input.DriveHeld && input.GetButtonDown(0) && !input.GetMouseButtonDown(0)
            || input.GetActionDown(InputAction.Confirm);
        return pressed && !UISystem.For(engine).IsWindowMiddleCovered(screen.Transform);
    }

    /// <summary>Whether <see cref="ShowUIView"/> can show the screen: it exists already or its template is in the built-in resources.</summary>
    public bool CanShowUIView(string name) =>
        GetViewByName(KeyOf(name)) is not null || ScreenServices.LoadTemplate(PrefabFolder + name) is not null;

    /// <summary>Makes a new, unregistered instance of the screen under <paramref name="parent"/> (under UIRoot when null).</summary>
    public Component? ShowSubView(string name, GameObject? parent)
    {
        var under = parent is { IsGone: false } ? parent : Root;
        return Instantiate(PrefabFolder + name, name + "_Ctrl", under);
    }

    private Component? Instantiate(string path, string className, GameObject parent)
    {
        try
        {
            var template = ScreenServices.LoadTemplate(path);
            if (template is null)
            {
                Fault(path, $"UIMgr: the screen template \"{path}\" is missing or cannot be read.");
                return null;
            }
            var type = ComponentRegistry.Resolve(className);
            if (type is null || type.IsAbstract || !typeof(Component).IsAssignableFrom(type))
            {
                Fault(className, $"UIMgr: no screen class \"{className}\" is registered.");
                return null;
            }
            // The widgets' own hooks have run when Instantiate returns, so the controller's OnCreate
            // (then OnShow) finds every widget ready.
            return template.Instantiate(parent.Transform).AddComponent(type);
        }
        catch (TemplateException e)
        {
            Fault(path, $"UIMgr: {e.Message} The screen stays closed.");
            return null;
        }
    }

    private void Fault(string what, string message)
    {
        if (_reported.Add(what)) Debugger.LogError(message);
    }

    /// <summary>Deactivates the registered screen; names that are not registered screens under UIRoot are ignored.</summary>
    public void HideUIView(string name)
    {
        var key = KeyOf(name);
        if (FindChild(key) is not null && uiDic.TryGetValue(key, out var ctrl) && !ctrl.IsDestroyed)
            ctrl.GameObject.SetActive(false);
    }

    /// <summary>Deactivates every registered screen; sub-views are left alone.</summary>
    public void HideAllViews()
    {
        foreach (var key in Keys())
            if (uiDic.TryGetValue(key, out var ctrl) && !ctrl.IsDestroyed) ctrl.GameObject.SetActive(false);
    }

    /// <summary>Destroys the screen under UIRoot and forgets it; it is drawn no more from this frame on.</summary>
    public void DestroyView(string name)
    {
        var child = FindChild(KeyOf(name));
        if (child is null) return;
        uiDic.Remove(child.Name);
        Dismiss(child);
    }

    /// <summary>Destroys every registered screen and empties the registry; none of them is drawn from this frame on.</summary>
    public void DestroyAllView()
    {
        foreach (var key in Keys())
            if (uiDic.TryGetValue(key, out var ctrl)) Dismiss(ctrl.GameObject);
        uiDic.Clear();
    }

    // The object goes at the end of the frame, after this frame is drawn: turned off now, the
    // screen that replaces it in the same frame (the menu after the loading screen) is never
    // drawn over it.
    private static void Dismiss(GameObject screen)
    {
        if (screen.IsGone) return;
        screen.SetActive(false);
        GameObject.Destroy(screen);
    }

    /// <summary>The registered screen, or null.</summary>
    public UI_ctrl? GetViewByName(string name) => uiDic.TryGetValue(name, out var ctrl) && !ctrl.IsDestroyed ? ctrl : null;

    public bool IsAvtiveUIctrl(string name) => GetViewByName(name) is { } ctrl && ctrl.GameObject.ActiveInHierarchy;

    /// <summary>Width ratio to the design; 1 unless the ratio is negative (it never is for a real screen).</summary>
    public float zoomSceneX()
    {
        float r = Application.ScreenWidth / 1080f;
        return r < 0 ? r : 1f;
    }

    /// <summary>Height ratio to the design; 1 unless the ratio is negative.</summary>
    public float zoomSceneY()
    {
        float r = Application.ScreenHeight / 1920f;
        return r < 0 ? r : 1f;
    }

    private GameObject Root => UIRoot is { IsGone: false } root ? root : throw new InvalidOperationException("UIMgr.init has not run.");

    // A direct child of UIRoot that is not already on its way out.
    private GameObject? FindChild(string name)
    {
        var t = Root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (go.Name == name && !go.IsGone) return go;
        }
        return null;
    }

    // A snapshot: hiding or destroying a screen may run code that shows or destroys others.
    private string[] Keys()
    {
        var keys = new string[uiDic.Count];
        uiDic.Keys.CopyTo(keys, 0);
        return keys;
    }

    /// <summary>The registry key: the name after its last "/", unless that "/" is its first character.</summary>
    private static string KeyOf(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash > 0 ? name[(slash + 1)..] : name;
    }
}
