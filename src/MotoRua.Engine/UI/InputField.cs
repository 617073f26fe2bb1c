using System.Text;

namespace MotoRua.Engine;

/// <summary>
/// A one-line text entry. A pointer press on it gives it the keyboard focus; it then takes typed
/// characters (accented ones included, where the platform delivers them) at the caret, Backspace,
/// Delete, the arrows, Home and End. Enter or a press elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    private readonly StringBuilder text = new();

    /// <summary>Listeners called with the text after each change.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();
    /// <summary>Listeners called with the text when the edit ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder { get; set; } = "";
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    /// <summary>Colour of the text.</summary>
    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    /// <summary>Text height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>The text (setting it does not notify and puts the caret at the end).</summary>
    public string Text
    {
        get => text.ToString();
        set
        {
            text.Clear().Append(value ?? "");
            if (CharacterLimit > 0 && text.Length > CharacterLimit) text.Length = CharacterLimit;
            CaretPosition = text.Length;
        }
    }

    /// <summary>Caret index in the text, 0..length.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>Whether it has the keyboard focus.</summary>
    public bool IsFocused => Scene.UI.Focused == this;

    /// <summary>Takes the keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (Interactable && IsActiveAndEnabled) Scene.UI.Focus(this);
    }

    /// <inheritdoc/>
    protected internal override void OnSubmit() => ActivateInputField();

    /// <summary>Gives up the focus (calling the end-edit listeners).</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) Scene.UI.Focus(null);
    }

    internal void EndEdit() => OnEndEdit.Invoke(Text);

    internal void Type(string typed)
    {
        bool changed = false;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            // A character outside the basic plane goes in whole or not at all: half of one is no text.
            if (CharacterLimit > 0 && text.Length + rune.Utf16SequenceLength > CharacterLimit) break;
            text.Insert(CaretPosition, rune.ToString());
            CaretPosition += rune.Utf16SequenceLength;
            changed = true;
        }
        if (changed) OnValueChanged.Invoke(Text);
    }

    internal void HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
            {
                int n = CaretPosition >= 2 && char.IsSurrogatePair(text[CaretPosition - 2], text[CaretPosition - 1]) ? 2 : 1;
                text.Remove(CaretPosition - n, n);
                CaretPosition -= n;
                OnValueChanged.Invoke(Text);
                break;
            }
            case Key.Delete when CaretPosition < text.Length:
            {
                int n = CaretPosition + 1 < text.Length && char.IsSurrogatePair(text[CaretPosition], text[CaretPosition + 1]) ? 2 : 1;
                text.Remove(CaretPosition, n);
                OnValueChanged.Invoke(Text);
                break;
            }
            case Key.Left when CaretPosition > 0:
                CaretPosition -= CaretPosition >= 2 && char.IsSurrogatePair(text[CaretPosition - 2], text[CaretPosition - 1]) ? 2 : 1;
                break;
            case Key.Right when CaretPosition < text.Length:
                CaretPosition += CaretPosition + 1 < text.Length && char.IsSurrogatePair(text[CaretPosition], text[CaretPosition + 1]) ? 2 : 1;
                break;
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = text.Length;
                break;
            case Key.Enter or Key.KeypadEnter or Key.Escape:
                DeactivateInputField();
                break;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }
}
