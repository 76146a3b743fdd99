using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// On the in-game HUD of the first level: how to play, in the player's language — a finger that
/// swipes up the screen, "drag to roll" and the keys. It goes once the ball is on its way (a
/// tenth of the level's progress, short of the first reset point) and stays away for the rest
/// of that showing of the HUD: it sits over the road, and a player who rolls has read it.
/// </summary>
/// <remarks>Main thread only; the swipe moves without allocating.</remarks>
public sealed class PlayHint : Component
{
    public const string DragKey = "Hint/Drag";
    public const string KeysKey = "Hint/Keys";

    /// <summary>Progress at which the hint begins to go.</summary>
    public const float GoneAt = 0.1f;

    private const float FadeSeconds = 0.6f;
    private const float SwipeSeconds = 1.2f;
    private const float SwipeReach = 70f;

    /// <summary>Everything the hint shows; hidden away from the first level.</summary>
    public GameObject? Body;
    public Text? DragText;
    public Text? KeysText;

    /// <summary>The finger's dot, moved up its track again and again.</summary>
    public RectTransform? Finger;

    private readonly event_handler _onProgress;
    private readonly List<Graphic> _graphics = new();
    private readonly List<float> _alphas = new();
    private float _fade = 1f;
    private bool _going;
    private float _swipe;

    public PlayHint() => _onProgress = (_, udata) =>
    {
        if (udata is float progress && progress >= GoneAt) _going = true;
    };

    /// <summary>Whether the hint is on screen.</summary>
    public bool Showing => Body is not null && Body.ActiveSelf && _fade > 0f;

    protected override void OnEnable()
    {
        _going = false;
        _fade = 1f;
        _swipe = 0f;
        bool first = GameLocalMgr.Instance.OutLevel == 1;
        if (Body is not null)
        {
            Body.SetActive(first);
            if (_graphics.Count == 0)
            {
                Body.GetComponentsInChildren(_graphics, includeInactive: true);
                for (int i = 0; i < _graphics.Count; i++) _alphas.Add(_graphics[i].Alpha);
            }
            ApplyFade();
        }
        if (!first) return;
        var words = LocalizationMgr.Instance;
        if (DragText is not null) DragText.text = words.GetTextByKey(DragKey) ?? "Drag up to roll, sideways to steer";
        if (KeysText is not null) KeysText.text = words.GetTextByKey(KeysKey) ?? "Keys: arrows or W A S D";
        EventMgr.Instance.AddListener(EventName.updateGameProgress, _onProgress);
    }

    protected override void OnDisable() => EventMgr.Instance.RemoveListener(EventName.updateGameProgress, _onProgress);

    protected override void OnFrame()
    {
        if (Body is null || !Body.ActiveSelf) return;
        float t = Time.DeltaTime;
        if (_going)
        {
            _fade = MathF.Max(0f, _fade - t / FadeSeconds);
            ApplyFade();
            if (_fade <= 0f)
            {
                Body.SetActive(false);
                return;
            }
        }
        if (Finger is null) return;
        // Up the track, easing out, then back to the start for the next swipe.
        _swipe = (_swipe + t / SwipeSeconds) % 1f;
        float u = MathF.Min(_swipe / 0.7f, 1f);
        float eased = 1f - (1f - u) * (1f - u);
        Finger.AnchoredPosition = new Vector2(0f, -SwipeReach + 2f * SwipeReach * eased);
    }

    private void ApplyFade()
    {
        for (int i = 0; i < _graphics.Count; i++) _graphics[i].Alpha = _alphas[i] * _fade;
    }
}
