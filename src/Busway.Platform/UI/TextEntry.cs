using System.Text;
using Busway.Platform.Input;

namespace Busway.Platform.UI;

/// <summary>
/// A single-line text field. A click focuses it (caret at the end); typed text is inserted at the
/// caret, Backspace/Delete/Left/Right/Home/End edit as usual, and Enter, Escape, a press anywhere
/// else or hiding the field ends the edit. It keeps its <see cref="TextComponent"/> showing the
/// value and its <see cref="PlaceholderComponent"/> shown only while the value is empty.
/// </summary>
public sealed class TextEntry : Selectable
{
    private readonly StringBuilder _edit = new();
    private string _value = string.Empty;
    private int _caret;
    private Text? _text;
    private Text? _placeholder;
    private string _placeholderValue = string.Empty;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Fires with the final value when editing ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Value
    {
        get => _value;
        set
        {
            var v = Limit(value ?? string.Empty);
            if (v == _value)
            {
                return;
            }

            SetValueWithoutNotify(v);
            OnValueChanged.Invoke(v, LogOrNull, $"text entry '{Name}'");
        }
    }

    public string Placeholder
    {
        get => _placeholder?.Value ?? _placeholderValue;
        set
        {
            _placeholderValue = value ?? string.Empty;
            if (_placeholder is not null)
            {
                _placeholder.Value = _placeholderValue;
            }
        }
    }

    /// <summary>Most characters the value may hold; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused => SceneObject is not null && Engine.Ui.Focused == this;

    /// <summary>Caret position as a character index into <see cref="Value"/> (0 = before the first).</summary>
    public int CaretIndex
    {
        get => Math.Clamp(_caret, 0, _value.Length);
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    public Text? TextComponent
    {
        get => _text;
        set
        {
            _text = value;
            SyncVisuals();
        }
    }

    public Text? PlaceholderComponent
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            SyncVisuals();
        }
    }

    public void SetValueWithoutNotify(string value)
    {
        _value = Limit(value ?? string.Empty);
        _caret = Math.Clamp(_caret, 0, _value.Length);
        SyncVisuals();
    }

    /// <summary>Focuses the field as a click would.</summary>
    public void Focus() => Engine.Ui.SetFocus(this);

    internal override void Clicked() => Engine.Ui.SetFocus(this);

    internal void BeginEdit() => _caret = _value.Length;

    internal void EndEdit() => OnEndEdit.Invoke(_value, LogOrNull, $"text entry '{Name}'");

    internal void Type(string text)
    {
        _edit.Clear().Append(_value);
        var caret = CaretIndex;
        foreach (var ch in text)
        {
            // Line breaks and other control characters come through as keys, not as text.
            if (char.IsControl(ch) || (CharacterLimit > 0 && _edit.Length >= CharacterLimit))
            {
                continue;
            }

            _edit.Insert(caret++, ch);
        }

        Apply(caret);
    }

    /// <summary>Returns true when the key ended editing.</summary>
    internal bool Key(Key key)
    {
        var caret = CaretIndex;
        switch (key)
        {
            case Input.Key.Backspace when caret > 0:
                _edit.Clear().Append(_value).Remove(caret - 1, 1);
                Apply(caret - 1);
                break;
            case Input.Key.Delete when caret < _value.Length:
                _edit.Clear().Append(_value).Remove(caret, 1);
                Apply(caret);
                break;
            case Input.Key.Left:
                _caret = Math.Max(0, caret - 1);
                break;
            case Input.Key.Right:
                _caret = Math.Min(_value.Length, caret + 1);
                break;
            case Input.Key.Home:
                _caret = 0;
                break;
            case Input.Key.End:
                _caret = _value.Length;
                break;
            case Input.Key.Enter or Input.Key.Escape:
                return true;
        }

        return false;
    }

    private void Apply(int caret)
    {
        var v = _edit.ToString();
        if (v != _value)
        {
            _caret = caret;
            Value = v;
        }
    }

    private string Limit(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;

    private void SyncVisuals()
    {
        if (_text is { IsDestroyed: false })
        {
            _text.Value = _value;
        }

        if (_placeholder is { IsDestroyed: false })
        {
            _placeholder.Enabled = _value.Length == 0;
        }
    }
}
