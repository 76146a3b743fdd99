namespace Quenby.Platform.UI;

/// <summary>A widget that calls its listeners when clicked (pressed and released on it).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on each click while interactable.</summary>
    public UIEvent onClick { get; } = new();

    /// <summary>Marks the screen's back or close button: Esc clicks the topmost such button.</summary>
    public bool Back
    {
        get => _back;
        set
        {
            if (_back == value) return;
            _back = value;
            Scene.Transform.UITreeChanges++;
        }
    }

    /// <summary>Marks the screen's default button: Enter (or Space, or the pad's A) clicks the topmost such button.</summary>
    public bool Default
    {
        get => _default;
        set
        {
            if (_default == value) return;
            _default = value;
            Scene.Transform.UITreeChanges++;
        }
    }

    private bool _back;
    private bool _default;

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code (or a key), when it is interactable.</summary>
    public void Press()
    {
        if (Interactable && IsActiveAndEnabled) onClick.Invoke();
    }
}
