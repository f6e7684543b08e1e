using Velvora.Engine.Input;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>
/// A one-line text entry. A press on it selects it (keyboard focus); typed characters that the
/// <see cref="ContentType"/> allows are inserted at the caret up to <see cref="MaxLength"/>; Backspace, Delete, Left,
/// Right, Home and End edit and move; Enter submits; Escape or a press elsewhere ends editing. Shows
/// <see cref="Placeholder"/> while empty and a blinking caret while selected. Input phase, main thread.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler, IKeyboardTarget
{
    private string _text = string.Empty;

    /// <summary>Label that shows the text (a child, usually); it shows tags as typed, not as colours.</summary>
    public Label? TextLabel
    {
        get => _textLabel;
        set
        {
            _textLabel = value;
            if (value != null) value.RichText = false;
        }
    }

    private Label? _textLabel;

    /// <summary>Shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Most characters kept (0 = no limit). Text set from code is cut to it as well.</summary>
    public int MaxLength { get; set; }

    public ContentType ContentType { get; set; }

    public int CaretPosition { get; private set; }
    public bool IsFocused { get; private set; }

    /// <summary>Caret colour; the caret is drawn by the <see cref="Caret"/> graphic this field adds to itself.</summary>
    public Color4 CaretColor { get; set; } = Color4.White;

    public event Action<string>? ValueChanged;
    public event Action<string>? Submitted;
    public event Action<string>? EditEnded;

    public string Text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? string.Empty);
            if (MaxLength > 0 && v.Length > MaxLength) v = v[..MaxLength];
            if (v == _text) return;
            _text = v;
            CaretPosition = Math.Min(CaretPosition, _text.Length);
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (Object.GetComponent<Caret>() == null) Object.AddComponent<Caret>().Field = this;
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Engine?.Pointer.Select(null);
    }

    public void OnPointerDown(PointerEvent e)
    {
        // Selection itself is done by the pointer system (this is its keyboard target).
    }

    public void OnSelect()
    {
        if (!IsInteractable()) { Engine?.Pointer.Select(null); return; }
        IsFocused = true;
        CaretPosition = _text.Length;
    }

    public void OnDeselect()
    {
        if (!IsFocused) return;
        IsFocused = false;
        EditEnded?.Invoke(_text);
    }

    public void OnKeyboard(InputFrame f)
    {
        if (!IsFocused) return;
        var before = _text;
        foreach (var c in f.TypedChars) Insert(c);
        var k = f.KeysPressed;
        if ((k & Key.Backspace) != 0 && CaretPosition > 0)
        {
            _text = _text.Remove(CaretPosition - 1, 1);
            CaretPosition--;
        }
        if ((k & Key.Delete) != 0 && CaretPosition < _text.Length) _text = _text.Remove(CaretPosition, 1);
        if ((k & Key.Left) != 0) CaretPosition = Math.Max(0, CaretPosition - 1);
        if ((k & Key.Right) != 0) CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        if ((k & Key.Home) != 0) CaretPosition = 0;
        if ((k & Key.End) != 0) CaretPosition = _text.Length;
        if (!ReferenceEquals(before, _text))
        {
            Refresh();
            ValueChanged?.Invoke(_text);
        }
        if ((k & Key.Enter) != 0) Submitted?.Invoke(_text);
        if ((k & (Key.Enter | Key.Escape)) != 0) Engine?.Pointer.Select(null);
    }

    private void Insert(char c)
    {
        if (!Allowed(c) || (MaxLength > 0 && _text.Length >= MaxLength)) return;
        _text = _text.Insert(CaretPosition, c.ToString());
        CaretPosition++;
    }

    private bool Allowed(char c) => !char.IsControl(c) && (ContentType != ContentType.Digits || c is >= '0' and <= '9');

    private string Filter(string s)
    {
        foreach (var c in s)
            if (!Allowed(c)) return string.Concat(s.Where(Allowed));
        return s;
    }

    private void Refresh()
    {
        if (TextLabel != null) TextLabel.Text = _text;
        Placeholder?.Object.SetActive(_text.Length == 0);
    }

    /// <summary>Draws the blinking caret of its field after the text (real time, 0.5 s on / 0.5 s off).</summary>
    public sealed class Caret : Graphic
    {
        public InputField? Field { get; set; }

        public Caret() => RaycastTarget = false;

        public override void Draw(ref DrawContext context)
        {
            var f = Field;
            if (f is not { IsFocused: true } || Engine == null) return;
            if ((long)(Engine.Time.RealTime * 2) % 2 == 1) return;
            var label = f.TextLabel;
            var r = Rect.LocalRect;
            float fs = label?.EffectiveFontSize ?? r.Height * 0.6f;
            float x = r.X + 4;
            if (label != null)
            {
                var device = context.Device;
                var font = label.Font ?? device.DefaultFont;
                float caretX = device.MeasureText(font, f._text.AsSpan(0, f.CaretPosition), fs, label.CharacterSpacing).Width;
                float full = device.MeasureText(font, f._text, fs, label.CharacterSpacing).Width;
                var lr = label.Rect.LocalRect;
                float start = label.HAlign switch
                {
                    HAlign.Left => lr.X,
                    HAlign.Right => lr.Right - full,
                    _ => lr.X + (lr.Width - full) * 0.5f,
                };
                // The label may sit anywhere under the field; convert its local x into the field's space.
                x = start + caretX + (label.Rect.WorldPosition.X - Rect.WorldPosition.X);
            }
            var caret = new RectF(x, r.Y + (r.Height - fs) * 0.5f, 2, fs);
            context.ToCanvas(caret, out var dest, out var pivot, out var rot);
            context.List.AddRect(dest, f.CaretColor.WithAlpha(f.CaretColor.A * context.Alpha), rot, pivot);
        }
    }
}
