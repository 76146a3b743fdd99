using Quenby.Platform.Logging;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Creates, shows, hides and destroys the screens by name. A screen is the template
/// "UGUI/UI_Prefabs/" + name under "Canvas/UIRoot", brought to life by the component class
/// name + "_Ctrl"; the open-screen registry keeps it from its creation to its destruction.
/// </summary>
/// <remarks>
/// Until the screens exist, showing one whose template or class is missing logs a warning and
/// returns null, so the procedures run through without them.
/// </remarks>
public sealed class UIMgr : SingletonMono<UIMgr>
{
    private const string PrefabFolder = "UGUI/UI_Prefabs/";

    public GameObject? canvas;
    public GameObject? UIRoot;
    private readonly Dictionary<string, UI_ctrl> uiDic = new(StringComparer.Ordinal);

    /// <summary>Finds "Canvas" and its child "UIRoot" in the scene, making them when the scene has none.</summary>
    public void init()
    {
        canvas = GameObject.FindByName("Canvas") ?? new GameObject("Canvas");
        UIRoot = canvas.Find("UIRoot");
        if (UIRoot is null)
        {
            UIRoot = new GameObject("UIRoot");
            UIRoot.Transform.SetParent(canvas.Transform, false);
        }
        uiDic.Clear();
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
        var root = Root;
        var path = string.IsNullOrEmpty(overridePath) ? PrefabFolder + name : overridePath;
        var template = ResMgr.Instance.GetAssetCache<Template>(path);
        if (template is null)
        {
            Log.Warning($"The screen template \"{path}\" is missing; \"{key}\" is not shown.");
            return null;
        }
        var ctrlType = ComponentRegistry.Resolve(key + "_Ctrl");
        if (ctrlType is null || !typeof(UI_ctrl).IsAssignableFrom(ctrlType))
        {
            Log.Warning($"No screen class \"{key}_Ctrl\" is registered; \"{key}\" is not shown.");
            return null;
        }
        var obj = template.Instantiate(root.Transform);
        var ctrl = (UI_ctrl)obj.AddComponent(ctrlType);
        uiDic[obj.Name] = ctrl;
        return ctrl;
    }

    /// <summary>Deactivates the registered screen; names that are not screens are ignored.</summary>
    public void HideUIView(string name)
    {
        var key = KeyOf(name);
        if (Root.Find(key) is not null && uiDic.TryGetValue(key, out var ctrl)) ctrl.GameObject.SetActive(false);
    }

    public void HideAllViews()
    {
        foreach (var key in Keys())
            if (uiDic.TryGetValue(key, out var ctrl)) ctrl.GameObject.SetActive(false);
    }

    /// <summary>Destroys the screen (at the end of the frame) and forgets it.</summary>
    public void DestroyView(string name)
    {
        var key = KeyOf(name);
        var child = Root.Find(key);
        if (child is null) return;
        uiDic.Remove(child.Name);
        GameObject.Destroy(child);
    }

    public void DestroyAllView()
    {
        foreach (var key in Keys())
            if (uiDic.TryGetValue(key, out var ctrl)) GameObject.Destroy(ctrl.GameObject);
        uiDic.Clear();
    }

    /// <summary>The registered screen, or null.</summary>
    public UI_ctrl? GetViewByName(string name) => uiDic.TryGetValue(name, out var ctrl) ? ctrl : null;

    public bool IsAvtiveUIctrl(string name) => uiDic.TryGetValue(name, out var ctrl) && ctrl.GameObject.ActiveInHierarchy;

    private GameObject Root => UIRoot ?? throw new InvalidOperationException("UIMgr.init has not run.");

    // A snapshot: hiding or destroying a screen may run code that shows or destroys others.
    private string[] Keys() => uiDic.Keys.ToArray();

    /// <summary>The registry key: the name after its last "/", unless that "/" is its first character.</summary>
    private static string KeyOf(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash > 0 ? name[(slash + 1)..] : name;
    }
}
