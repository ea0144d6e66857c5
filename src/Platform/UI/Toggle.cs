using Streetline.Platform.Core;

namespace Streetline.Platform.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, shows or hides <see cref="Checkmark"/> and tells
/// <see cref="OnValueChanged"/>. Toggles of one <see cref="Group"/> behave as radio buttons.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [CopyOnInstantiate] private bool _isOn;

    /// <summary>Shown while on (its component is enabled), hidden while off.</summary>
    [field: CopyOnInstantiate]
    public Graphic? Checkmark { get; set; }

    /// <summary>Toggles sharing a group name under one parent: turning one on turns the others off.</summary>
    [field: CopyOnInstantiate]
    public string? Group { get; set; }

    [field: CopyOnInstantiate]
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        // A radio button that is on stays on when clicked again.
        if (Group is not null && _isOn)
        {
            return;
        }
        IsOn = !_isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateCheckmark();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            UpdateCheckmark();
            return;
        }
        _isOn = value;
        UpdateCheckmark();
        if (value && Group is not null && Transform.Parent is { } parent)
        {
            foreach (var child in parent.Children)
            {
                var other = child.SceneObject.GetComponent<Toggle>();
                if (other is not null && !ReferenceEquals(other, this) && other.Group == Group && other._isOn)
                {
                    other.Set(false, notify);
                }
            }
        }
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
