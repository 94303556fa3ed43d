using System.Numerics;

namespace Roadvane.Engine;

public enum InputContentType
{
    Standard,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
    /// <summary>Digits, with an optional leading '-'.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text field. A press on it takes the keyboard: typed characters are appended (filtered
/// by <see cref="ContentType"/>, at most <see cref="CharacterLimit"/> when above 0), Backspace removes
/// the last one, Enter or a press elsewhere ends the edit (<see cref="OnEndEdit"/>). The text is shown
/// in <see cref="TextComponent"/>, and <see cref="Placeholder"/> while the text is empty.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private string _text = "";
    private UiRef<UiText> _textComponent;
    private UiRef<UiGraphic> _placeholder;

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }

    public UiText? TextComponent
    {
        get => _textComponent.Get(this);
        set { _textComponent.Set(this, value); ShowText(); }
    }

    public UiGraphic? Placeholder
    {
        get => _placeholder.Get(this);
        set { _placeholder.Set(this, value); ShowText(); }
    }

    /// <summary>Setting it applies the content type and the limit, and raises <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsFocused => Host.Ui.Focused == this;

    public void ActivateInputField() => Host.Ui.Focus(this);

    public void DeactivateInputField()
    {
        if (IsFocused) Host.Ui.Focus(null);
    }

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? "");
        if (filtered == _text) return;
        _text = filtered;
        ShowText();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Filter(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (Accepts(c, sb.Length)) sb.Append(c);
        }
        return sb.ToString();
    }

    private bool Accepts(char c, int position) => !char.IsControl(c) && ContentType switch
    {
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0),
        _ => true,
    };

    private void ShowText()
    {
        var tx = TextComponent;
        if (tx != null) tx.Text = _text;
        var ph = Placeholder;
        if (ph != null) ph.Enabled = _text.Length == 0;
    }

    protected override void OnPointerDown(Vector2 screenPoint) => ActivateInputField();

    internal void LoseFocus() => OnEndEdit.Invoke(_text);

    internal void ProcessKeyboard(InputState input)
    {
        var typed = input.TypedCharacters;
        if (typed.Count > 0)
        {
            var text = _text;
            for (int i = 0; i < typed.Count; i++)
            {
                var c = typed[i];
                if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
                if (Accepts(c, text.Length)) text += c;
            }
            SetText(text, notify: true);
        }
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0) SetText(_text[..^1], notify: true);
        if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }

    protected internal override void OnEnable() => ShowText();

    protected internal override void OnDisable() => DeactivateInputField();

    protected override void OnCloned()
    {
        base.OnCloned();
        _textComponent.Rebind();
        _placeholder.Rebind();
        OnValueChanged = new UiEvent<string>();
        OnEndEdit = new UiEvent<string>();
    }
}
