using Streetline.Platform.Core;
using Streetline.Platform.Input;

namespace Streetline.Platform.UI;

/// <summary>
/// A one-line text entry (the player's name). A click gives it the keyboard; typed characters are added up to
/// <see cref="CharacterLimit"/>, Backspace removes the last one, Enter or a click elsewhere ends the edit and Escape
/// ends it restoring the text it had. Only printable characters are taken, and the shown text is never read as rich
/// text, so typed tags stay plain characters.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    [CopyOnInstantiate] private string _text = string.Empty;
    private string _textAtFocus = string.Empty;
    private float _focusTime;

    /// <summary>The label that shows the text.</summary>
    [field: CopyOnInstantiate]
    public TextLabel? TextComponent { get; set; }

    /// <summary>Shown while the text is empty and the field is not being edited.</summary>
    [field: CopyOnInstantiate]
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    [field: CopyOnInstantiate]
    public int CharacterLimit { get; set; }

    [field: CopyOnInstantiate]
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Told the text when an edit ends (Enter, Escape or a click elsewhere).</summary>
    [field: CopyOnInstantiate]
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    [field: NonSerialized]
    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(Sanitize(value ?? string.Empty), notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Sanitize(value ?? string.Empty), notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Engine.Ui.Focus(this);
        }
    }

    /// <summary>Takes the keyboard (the interface system calls this; use <see cref="UiSystem.Focus"/>).</summary>
    internal void GainFocus()
    {
        IsFocused = true;
        _textAtFocus = _text;
        _focusTime = Engine.Time.RealTime;
        Refresh();
    }

    internal void LoseFocus(bool restore)
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        if (restore)
        {
            SetText(_textAtFocus, notify: true);
        }
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Applies this frame's typing; Enter ends the edit, Escape ends it restoring the text.</summary>
    internal void ProcessKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            Engine.Ui.Focus(null, restore: true);
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            Engine.Ui.Focus(null);
            return;
        }
        string text = _text;
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }
        foreach (char c in input.TypedCharacters)
        {
            if (IsAllowed(c) && (CharacterLimit <= 0 || text.Length < CharacterLimit))
            {
                text += c;
            }
        }
        SetText(text, notify: true);
    }

    protected override void Awake()
    {
        base.Awake();
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            Engine.Ui.Focus(null);
        }
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }
        _text = value;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = _text;
            // Blink twice a second in real time, so it blinks while the game is paused.
            TextComponent.CaretVisible = IsFocused && IsAwake && ((Engine.Time.RealTime - _focusTime) % 1f) < 0.5f;
        }
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsFocused;
        }
    }

    private static bool IsAllowed(char c) => !char.IsControl(c) && !char.IsSurrogate(c) && c != '\uFFFD';

    private static string Sanitize(string value) => string.Concat(value.Where(IsAllowed));
}
