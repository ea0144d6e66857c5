using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// Base of the controls: follows the pointer (hovered, pressed) and tints its <see cref="TargetGraphic"/> by state.
/// A control is interactable when <see cref="Interactable"/> is set and no transparency group above says otherwise.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [CopyOnInstantiate] private bool _interactable = true;

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    [field: CopyOnInstantiate]
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    [field: CopyOnInstantiate]
    public UiColor NormalTint { get; set; } = UiColor.White;

    [field: CopyOnInstantiate]
    public UiColor HighlightedTint { get; set; } = new(1.12f, 1.12f, 1.12f);

    [field: CopyOnInstantiate]
    public UiColor PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    [field: CopyOnInstantiate]
    public UiColor DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    [field: NonSerialized]
    public bool IsHovered { get; private set; }

    [field: NonSerialized]
    public bool IsPressed { get; private set; }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable itself and not switched off by a transparency group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<TransparencyGroup>();
            if (group is { IsActiveAndEnabled: true })
            {
                if (!group.Interactable)
                {
                    return false;
                }
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = IsInteractable();
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    /// <summary>Sets the target graphic's tint from the state; the interface system also calls it every frame.</summary>
    internal void ApplyTint()
    {
        if (TargetGraphic is null)
        {
            return;
        }
        TargetGraphic.Tint = State switch
        {
            SelectionState.Disabled => DisabledTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Highlighted => HighlightedTint,
            _ => NormalTint,
        };
    }
}
