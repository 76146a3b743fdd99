using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>
/// A widget the player presses: while held it shrinks a little and darkens its graphic; when not
/// interactable it greys its graphic and ignores the pointer.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    private Graphic? _target;

    /// <summary>Whether the widget reacts to the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) SetPressed(false);
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the widget's state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= GameObject.GetComponent<Graphic>();
        set
        {
            if (_target is not null) _target.StateTint = Rgba.White;
            _target = value;
            ApplyTint();
        }
    }

    /// <summary>Scale of the object while pressed (the press feedback); 1 for none.</summary>
    public float PressScale { get; set; } = 0.92f;

    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Rgba DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that began on the widget is held.</summary>
    public bool IsPressedVisual { get; private set; }

    internal void SetPressed(bool pressed)
    {
        if (IsPressedVisual == pressed) return;
        IsPressedVisual = pressed;
        ApplyTint();
    }

    protected internal override void OnDisable() => SetPressed(false);

    protected internal override void OnFirstFrame() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic is not { } g) return;
        g.StateTint = !_interactable ? DisabledTint : IsPressedVisual ? PressedTint : Rgba.White;
    }
}
