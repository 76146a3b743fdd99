using Quenby.Platform.Assets;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Parks inactive instances of built-in templates for reuse: <see cref="PushObj"/> parks one,
/// <see cref="GetObj"/> hands back the oldest parked one or a new instance.
/// </summary>
public sealed class PoolMgr : BaseManager<PoolMgr>
{
    /// <summary>Parked instances by template path, oldest first.</summary>
    public readonly Dictionary<string, List<GameObject>> poolDic = new(StringComparer.Ordinal);

    /// <summary>
    /// The oldest parked instance of the template at <paramref name="name"/>, else a new one named
    /// after the path; active either way. Null when there is no such template.
    /// </summary>
    public GameObject? GetObj(string name)
    {
        GameObject? obj = null;
        if (poolDic.TryGetValue(name, out var parked))
        {
            // A parked instance may have gone with its scene; such ones are dropped, not handed out.
            while (obj is null && parked.Count > 0)
            {
                var first = parked[0];
                parked.RemoveAt(0);
                if (!first.IsGone) obj = first;
            }
        }
        if (obj is null)
        {
            var template = Resources.LoadTemplate(name);
            if (template is null) return null;
            obj = template.Instantiate();
            obj.Name = name;
        }
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Deactivates the instance and parks it under the template path.</summary>
    public void PushObj(string name, GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetActive(false);
        if (!poolDic.TryGetValue(name, out var parked))
        {
            parked = new List<GameObject>();
            poolDic.Add(name, parked);
        }
        parked.Add(obj);
    }
}
