using System.Text;
using Dashline.Engine.Input;
using Dashline.Engine.Rendering;
using Dashline.Engine.Text;

namespace Dashline.Engine.UI;

/// <summary>
/// A one-line text field. A click on it takes the keyboard focus (a click anywhere else, or disabling it, gives it
/// up); while focused, typed characters are inserted at the caret and Backspace, Delete, Left, Right, Home and End
/// edit as usual (held keys repeat). Enter, Escape or losing the focus ends the edit: <see cref="EndEdit"/> fires
/// with the text. <see cref="ValueChanged"/> fires after every change made by typing or <see cref="Paste"/>. Control
/// characters are never inserted; <see cref="MaxLength"/> and <see cref="CharacterFilter"/> limit what may be typed,
/// pasted or set, and a character made of two UTF-16 halves is taken whole or not at all. While a field is
/// focused, Space types a space instead of holding <see cref="UiPointerArea"/>s.
/// </summary>
public sealed class UiTextInput : UiSelectable
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private readonly StringBuilder _insert = new();
    private char[] _typed = new char[16];
    private string _text = string.Empty;
    private int _caret;
    private Key _repeatKey = Key.Count;
    private float _repeatTimer;
    private float _blink;
    private bool _masked;
    private string _maskedText = string.Empty;

    /// <summary>Creates a field with a light hover tint and no squash.</summary>
    public UiTextInput()
    {
        HoverTint = new Color(0.97f, 0.97f, 0.97f);
        PressedTint = HoverTint;
    }

    /// <summary>Raised with the text when editing ends (Enter, Escape or focus loss).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the new text after each edit made by typing.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>The text (cut to <see cref="MaxLength"/>); setting it puts the caret at the end and raises nothing.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (MaxLength > 0 && value.Length > MaxLength)
            {
                value = value[..TextCut.SafeLength(value, MaxLength)];
            }

            if (!string.Equals(value, _text, StringComparison.Ordinal))
            {
                _text = value;
                Version++;
            }

            _caret = _text.Length;
        }
    }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the text is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>The most UTF-16 characters the field takes (typed, pasted or set); 0 (default) for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>When set, only characters it accepts can be typed.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    /// <summary>The caret's place, 0 (before the first character) to the text's length.</summary>
    public int CaretIndex
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>Colour of the text.</summary>
    public Color TextColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    /// <summary>Colour of the placeholder.</summary>
    public Color PlaceholderColor { get; set; } = new(0.15f, 0.15f, 0.2f, 0.45f);

    /// <summary>Colour of the caret.</summary>
    public Color CaretColor { get; set; } = new(0.2f, 0.45f, 0.95f);

    /// <summary>Space between the rectangle's left edge and the text, in reference pixels.</summary>
    public float Padding { get; set; } = 20f;

    /// <summary>True in the visible half of the caret's blink (always right after an edit).</summary>
    public bool CaretVisible => IsFocused && (_blink % 1f) < 0.6f;

    /// <summary>Goes up when the text (or what is shown of it) changes; renderers cache measurements by it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// When true (a password) the field shows one '*' per character in place of the text; <see cref="Text"/> still
    /// holds what was typed.
    /// </summary>
    public bool Masked
    {
        get => _masked;
        set
        {
            if (_masked != value)
            {
                _masked = value;
                Version++;
            }
        }
    }

    /// <summary>What the field shows of the text: the text itself, or as many '*' as it has characters when masked.</summary>
    public string ShownText
    {
        get
        {
            if (!_masked)
            {
                return _text;
            }

            // Made again only when the length changed, so drawing a field that is not being edited allocates nothing.
            if (_maskedText.Length != _text.Length)
            {
                _maskedText = new string('*', _text.Length);
            }

            return _maskedText;
        }
    }

    /// <summary>Takes the keyboard focus (ending another field's edit).</summary>
    public void Focus()
    {
        if (IsActiveAndEnabled && Interactable)
        {
            UiSystem.Of(World).SetFocus(this);
        }
    }

    /// <summary>Gives up the focus, raising <see cref="EndEdit"/> if the field had it.</summary>
    public void Blur()
    {
        if (IsFocused)
        {
            UiSystem.Of(World).SetFocus(null);
        }
    }

    /// <summary>
    /// Inserts <paramref name="text"/> at the caret as if it had been typed (a paste): control characters and those
    /// <see cref="CharacterFilter"/> refuses are left out, and the insert stops where <see cref="MaxLength"/> is
    /// reached, however long the text. Raises <see cref="ValueChanged"/> once when something was inserted.
    /// </summary>
    public void Paste(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Insert(text))
        {
            Version++;
            _blink = 0f;
            ValueChanged?.Invoke(_text);
        }
    }

    internal void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        _blink = 0f;
        _repeatKey = Key.Count;
        if (!focused)
        {
            EndEdit?.Invoke(_text);
        }
    }

    /// <summary>Applies this frame's typing and editing keys; returns false when the edit ended.</summary>
    internal bool HandleKeyboard(InputState input, float unscaledDeltaTime)
    {
        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Escape))
        {
            return false;
        }

        var typed = input.TypedCharacters;
        if (_typed.Length < typed.Count)
        {
            _typed = new char[Math.Max(typed.Count, _typed.Length * 2)];
        }

        for (int i = 0; i < typed.Count; i++)
        {
            _typed[i] = typed[i];
        }

        bool changed = Insert(_typed.AsSpan(0, typed.Count));

        changed |= EditKey(input, Key.Backspace, unscaledDeltaTime);
        changed |= EditKey(input, Key.Delete, unscaledDeltaTime);
        EditKey(input, Key.Left, unscaledDeltaTime);
        EditKey(input, Key.Right, unscaledDeltaTime);
        if (input.IsKeyPressed(Key.Home))
        {
            _caret = 0;
            _blink = 0f;
        }

        if (input.IsKeyPressed(Key.End))
        {
            _caret = _text.Length;
            _blink = 0f;
        }

        if (changed)
        {
            Version++;
            _blink = 0f;
            ValueChanged?.Invoke(_text);
        }

        return true;
    }

    internal override void OnPressed() => Focus();

    internal override void Tick(float unscaledDeltaTime)
    {
        if (IsFocused)
        {
            _blink += unscaledDeltaTime;
        }
    }

    /// <summary>Inserts the characters the field accepts at the caret, all in one go; true when any were inserted.</summary>
    private bool Insert(ReadOnlySpan<char> chars)
    {
        if (chars.Length == 0)
        {
            return false;
        }

        int room = MaxLength > 0 ? Math.Max(0, MaxLength - _text.Length) : int.MaxValue;
        _insert.Clear();
        for (int i = 0; i < chars.Length && _insert.Length < room; i++)
        {
            char c = chars[i];
            if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                // Both halves or neither.
                char low = chars[++i];
                if (_insert.Length + 2 <= room && Accepts(c))
                {
                    _insert.Append(c).Append(low);
                }

                continue;
            }

            if (!char.IsControl(c) && Accepts(c))
            {
                _insert.Append(c);
            }
        }

        if (_insert.Length == 0)
        {
            return false;
        }

        _text = _text.Insert(_caret, _insert.ToString());
        _caret += _insert.Length;
        return true;
    }

    private bool Accepts(char c) => CharacterFilter is null || CharacterFilter(c);

    /// <summary>Applies one editing key on its press and, held, at the repeat rate; true when the text changed.</summary>
    private bool EditKey(InputState input, Key key, float dt)
    {
        int times = 0;
        if (input.IsKeyPressed(key))
        {
            _repeatKey = key;
            _repeatTimer = RepeatDelay;
            times = 1;
        }
        else if (_repeatKey == key && input.IsKeyDown(key))
        {
            _repeatTimer -= dt;
            while (_repeatTimer <= 0f)
            {
                _repeatTimer += RepeatInterval;
                times++;
            }
        }
        else if (_repeatKey == key)
        {
            _repeatKey = Key.Count;
        }

        bool changed = false;
        for (int i = 0; i < times; i++)
        {
            _blink = 0f;
            switch (key)
            {
                case Key.Backspace when _caret > 0:
                    _text = _text.Remove(_caret - 1, 1);
                    _caret--;
                    changed = true;
                    break;
                case Key.Delete when _caret < _text.Length:
                    _text = _text.Remove(_caret, 1);
                    changed = true;
                    break;
                case Key.Left:
                    _caret = Math.Max(0, _caret - 1);
                    break;
                case Key.Right:
                    _caret = Math.Min(_text.Length, _caret + 1);
                    break;
            }
        }

        return changed;
    }
}
