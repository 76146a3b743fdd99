using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// Base of every screen class ("UI_" + screen + "_Ctrl"): when created it indexes the screen's
/// descendants by relative child path ("Root_Coin/CoinNum") in <see cref="view"/> and sets its
/// localised pictures.
/// </summary>
/// <remarks>
/// Hooks: <see cref="OnCreate"/> and <see cref="OnShow"/> run inside the call that creates the
/// screen, OnFirstFrame at the start of the next frame, <see cref="OnShow"/>/<see cref="OnHide"/>
/// on each activation change, and on destruction OnHide (when active) then OnDispose.
/// Subclasses that override <see cref="OnCreate"/> call the base first.
/// </remarks>
public abstract class UI_ctrl : ScreenComponent
{
    private const string ImageFolder = "UGUI/UI_Images/";

    /// <summary>Descendants by child path relative to the screen's root; the first of two same-named siblings wins.</summary>
    public readonly Dictionary<string, GameObject> view = new(StringComparer.Ordinal);

    /// <summary>Adds a click listener to the button at the child path; warns when the node has no button.</summary>
    public virtual void add_button_listener(string view_name, Action onclick)
    {
        if (Node(view_name) is not { } node) return;
        if (node.GetComponent<Button>() is { } button) button.onClick.AddListener(onclick);
        else ScreenServices.LogWarning("UI_manager add_button_listener: not Button Component!");
    }

    /// <summary>Adds a value listener to the slider at the child path; warns when the node has no slider.</summary>
    public virtual void add_slider_listener(string view_name, Action<float> on_value_changle)
    {
        if (Node(view_name) is not { } node) return;
        if (node.GetComponent<Slider>() is { } slider) slider.onValueChanged.AddListener(on_value_changle);
        else ScreenServices.LogWarning("UI_manager add_slider_listener: not Slider Component!");
    }

    /// <summary>Sets the screen's localised pictures; nothing in the base.</summary>
    public virtual void ResetText() { }

    /// <summary>Indexes the children and sets the localised pictures; run again, it adds only paths not yet known.</summary>
    public new virtual void OnCreate()
    {
        load_all_object(Transform, "");
        ResetText();
    }

    /// <summary>Each time the screen becomes active, including right after its creation.</summary>
    public virtual void OnShow() { }

    /// <summary>Each time the screen becomes inactive, and on destruction while active.</summary>
    public virtual void OnHide() { }

    /// <summary>The node at a child path; a path that is not in <see cref="view"/> is a fault in the screen's code, reported here.</summary>
    public GameObject? Node(string path)
    {
        if (view.TryGetValue(path, out var node)) return node;
        Debugger.LogError($"{GetType().Name}: no child \"{path}\" in the screen.");
        return null;
    }

    /// <summary>The component of the node at a child path, or null (reported) when the path or the component is missing.</summary>
    public T? Widget<T>(string path) where T : class
    {
        var node = Node(path);
        if (node is null) return null;
        var c = node.GetComponent<T>();
        if (c is null) Debugger.LogError($"{GetType().Name}: \"{path}\" has no {typeof(T).Name}.");
        return c;
    }

    /// <summary>The picture at a full resource path, or null.</summary>
    protected Sprite? updateSprite(string path) => string.IsNullOrEmpty(path) ? null : ScreenServices.LoadSprite(path);

    /// <summary>The picture at "UGUI/UI_Images/" + <paramref name="path"/> (a localisation value), or null.</summary>
    protected Sprite? updateLanguage(string? path) => string.IsNullOrEmpty(path) ? null : ScreenServices.LoadSprite(ImageFolder + path);

    /// <summary>The localised picture of a key: what <see cref="ResetText"/> overrides set on their images.</summary>
    protected Sprite? LocalizedPicture(string key) => updateLanguage(ScreenServices.GetValueByKey(key));

    /// <summary>Sets the image at a child path to the localised picture of a key: one row of a screen's <see cref="ResetText"/>.</summary>
    protected void SetLocalizedImage(string path, string key)
    {
        if (Widget<Image>(path) is { } image) image.sprite = LocalizedPicture(key);
    }

    /// <summary>
    /// The icon of the skin at <paramref name="ballIndex"/> of the ball table, or null when the
    /// index is outside it (the save keeps it valid, so that is a fault, reported here).
    /// </summary>
    protected Sprite? BallIcon(List<balls> ballConfig, int ballIndex)
    {
        if ((uint)ballIndex < (uint)ballConfig.Count) return updateSprite(BallIconFolder + ballConfig[ballIndex].name);
        Debugger.LogError($"{GetType().Name}: ball index {ballIndex} is outside the ball table ({ballConfig.Count} skins).");
        return null;
    }

    /// <summary>The "num" texts of the first four children of <paramref name="badges"/>: <paramref name="level"/> and the next three.</summary>
    protected static void ShowLevels(GameObject? badges, int level)
    {
        if (badges is null) return;
        var t = badges.Transform;
        for (int k = 0; k < 4 && k < t.ChildCount; k++)
            if (t.GetChild(k).GameObject.Find("num")?.GetComponent<Text>() is { } num)
                num.text = (level + k).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A text toast over this screen (a failed video's reason), in the chosen language.</summary>
    protected void ShowTextTip(string message)
    {
        if (UIMgr.Instance.ShowSubView("UI_Tips", GameObject) is not UI_Tips_Ctrl tip) return;
        if (tip.TipsText is not null) tip.TipsText.text = ScreenServices.LocalizeMessage(message);
        tip.curType = TipsEnum.textTips;
    }

    /// <summary>Where the skins' icons are.</summary>
    protected const string BallIconFolder = "UGUI/UI_Images/Icon_Ball/";

    private void load_all_object(Transform root, string path)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            var key = path + child.GameObject.Name;
            if (view.ContainsKey(key)) continue;
            view[key] = child.GameObject;
            load_all_object(child, key + "/");
        }
    }

    private protected sealed override void CreateScreen() => OnCreate();

    private protected sealed override void ShowScreen() => OnShow();

    private protected sealed override void HideScreen() => OnHide();
}
