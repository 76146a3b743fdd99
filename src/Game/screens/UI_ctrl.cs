using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Base of every screen class ("UI_" + screen + "_Ctrl"): when created it indexes the screen's
/// descendants by relative child path ("Root_Coin/CoinNum") in <see cref="view"/>.
/// </summary>
/// <remarks>Subclasses that override <see cref="OnCreate"/> call the base first.</remarks>
public abstract class UI_ctrl : Component
{
    /// <summary>Descendants by child path relative to the screen's root; the first of two same-named siblings wins.</summary>
    public readonly Dictionary<string, GameObject> view = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        load_all_object(Transform, "");
        ResetText();
    }

    /// <summary>Sets the screen's localised pictures; nothing in the base.</summary>
    public virtual void ResetText() { }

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
}
