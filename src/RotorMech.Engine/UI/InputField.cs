/*
 * Keeps one string and a caret index, and turns keyboard input into edits while the field has
 * focus. A click leads to `ActivateInputField`, which takes the event system's selection;
 * `OnUpdateSelected` then reads the keys, and losing the selection or being disabled ends the
 * edit. Every change to the string passes through `SetText`, which applies the limit, clamps the
 * caret, updates the graphics and only then notifies. The caret counts UTF-16 units, so the
 * helpers at the end keep surrogate pairs whole.
 */
using System.Numerics;
using RotorMech.Engine.Input;

namespace RotorMech.Engine.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text entry. A click gives it the keyboard; typing edits <see cref="text"/> at the
/// caret; Return (or a click elsewhere) ends the edit, Escape ends it and restores the text it
/// had when the edit began. When first enabled it makes its caret child, named after the field
/// followed by " Input Caret", with an interface renderer of its own.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    public const string CaretSuffix = " Input Caret";

    string value = "";
    string textAtFocus = "";
    int caret;
    int limit;
    /// <summary>
    /// Earliest unscaled time at which a held key may act again. All repeating keys share it, so
    /// pressing a second key also delays one already held.
    /// </summary>
    float repeatAt;

    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public InputContentType contentType = InputContentType.Standard;
    public bool readOnly;
    public Color caretColor = new(0.2f, 0.2f, 0.2f);
    public float caretWidth = 2f;
    /// <summary>Blinks per second; 0 keeps it lit.</summary>
    public float caretBlinkRate = 0.85f;

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }
    protected override bool showsSelection => true;
    public GameObject? caretObject { get; private set; }
    internal float focusTime;

    /// <summary>0 means no limit.</summary>
    public int characterLimit
    {
        get => limit;
        // Shortening goes through the `text` setter, so listeners hear of it: a limit of 3 on
        // "hello" leaves "hel" and raises `onValueChanged`. Negative limits become 0.
        set { limit = Math.Max(0, value); if (limit > 0 && this.value.Length > limit) text = this.value[..CutAt(this.value, limit)]; }
    }

    public string text
    {
        get => value;
        set => SetText(value ?? "", true);
    }

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public void SetTextWithoutNotify(string s) => SetText(s ?? "", false);

    /// <summary>
    /// The caret is clamped and the graphics refreshed before listeners run, so they see a
    /// consistent field. Setting an equal string still refreshes but notifies nobody. `contentType`
    /// is not applied here; it filters typed characters only.
    /// </summary>
    void SetText(string s, bool notify)
    {
        if (limit > 0 && s.Length > limit) s = s[..CutAt(s, limit)];
        bool changed = s != value;
        value = s;
        caret = Math.Clamp(caret, 0, value.Length);
        Refresh();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    void Refresh()
    {
        if (textComponent is not null) textComponent.text = value;
        if (placeholder is not null) placeholder.enabled = value.Length == 0;
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected override void OnEnable()
    {
        // The caret child outlives a disable, so enabling again must not make a second one.
        if (caretObject != null) return;
        var caretGo = new GameObject(name + CaretSuffix, transform);
        var rt = caretGo.AddComponent<RectTransform>();
        var source = textComponent?.GetComponent<RectTransform>();
        if (source is not null)
        {
            // The caret takes the text's own rectangle because `CaretOffset` measures from that
            // rectangle's left edge.
            rt.anchorMin = source.anchorMin; rt.anchorMax = source.anchorMax; rt.pivot = source.pivot;
            rt.sizeDelta = source.sizeDelta; rt.anchoredPosition = source.anchoredPosition;
        }
        else rt.Stretch();
        caretGo.AddComponent<CanvasRenderer>();
        caretObject = caretGo;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerButton.Left && IsInteractable()) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        base.OnDeselect(e);
        DeactivateInputField();
    }

    /// <summary>
    /// Calling this on a focused field does nothing, so a second click keeps `textAtFocus` and
    /// Escape still returns to the start of the edit.
    /// </summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable() || isFocused) return;
        isFocused = true;
        textAtFocus = value;
        caret = value.Length;
        focusTime = Time.unscaledTime;
        var es = EngineContext.Current.GetService<EventSystem>();
        if (es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the listeners run, so a nested call returns at once and `onEndEdit` is
        // raised once per edit.
        isFocused = false;
        onEndEdit.Invoke(value);
    }

    /// <summary>Whether the caret shows now (it blinks from the moment of focus).</summary>
    public bool caretVisible
    {
        get
        {
            if (!isFocused || readOnly) return false;
            // Written as a negation so that NaN, like zero or a negative rate, gives a steady
            // caret.
            if (!(caretBlinkRate > 0f)) return true;
            float t = (Time.unscaledTime - focusTime) * caretBlinkRate;
            // Lit for the first half of each cycle: at 0.85 blinks per second a cycle lasts about
            // 1.18 s, so the caret shows for the first 0.59 s.
            return t - MathF.Floor(t) < 0.5f;
        }
    }

    public void OnUpdateSelected(BaseEventData e)
    {
        if (!isFocused) return;
        var input = EngineContext.Current.Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // Listeners get `onValueChanged` if the text differs, then `onEndEdit` with the
            // restored text.
            SetText(textAtFocus, true);
            EndFromKeyboard();
            return;
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) { EndFromKeyboard(); return; }
        // Checked after Escape and Return so that those keys also end a read-only field's focus.
        if (readOnly) return;

        foreach (var r in input.InputString.EnumerateRunes()) Insert(r);
        // A character outside the basic plane is two UTF-16 units: edited and stepped over as one.
        if (Repeats(input, KeyCode.Backspace) && caret > 0)
        {
            int n = UnitsBefore(value, caret);
            // The caret moves before the text changes, so listeners see its new place: in "abc"
            // with the caret at 3, it becomes 2 and the unit at 2 is removed.
            caret -= n;
            SetText(value.Remove(caret, n), true);
        }
        if (Repeats(input, KeyCode.Delete) && caret < value.Length) SetText(value.Remove(caret, UnitsAfter(value, caret)), true);
        if (Repeats(input, KeyCode.LeftArrow) && caret > 0) caretPosition = caret - UnitsBefore(value, caret);
        if (Repeats(input, KeyCode.RightArrow) && caret < value.Length) caretPosition = caret + UnitsAfter(value, caret);
        if (input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (input.GetKeyDown(KeyCode.End)) caret = value.Length;
    }

    void EndFromKeyboard()
    {
        DeactivateInputField();
        var es = EngineContext.Current.GetService<EventSystem>();
        // An `onEndEdit` listener may have selected another object; that selection is left alone.
        if (es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
    }

    // Held editing keys repeat after half a second, twenty times a second.
    bool Repeats(InputState input, KeyCode k)
    {
        float now = Time.unscaledTime;
        if (input.GetKeyDown(k)) { repeatAt = now + 0.5f; return true; }
        if (!input.GetKey(k) || now < repeatAt) return false;
        repeatAt = now + 0.05f;
        return true;
    }

    void Insert(System.Text.Rune r)
    {
        // A character goes in whole or not at all: with a limit of 5 and 4 units used, one needing
        // two units is refused.
        if (limit > 0 && value.Length + r.Utf16SequenceLength > limit) return;
        if (!Accepts(r)) return;
        string next = value.Insert(caret, r.ToString());
        caret += r.Utf16SequenceLength;
        SetText(next, true);
    }

    /// <summary>
    /// A minus sign is taken only at the very start and once: "12" can become "-12" but not "1-2".
    /// Refusing the replacement character keeps out unpaired surrogates, which rune enumeration
    /// turns into it.
    /// </summary>
    bool Accepts(System.Text.Rune r)
    {
        if (!r.IsBmp) return contentType == InputContentType.Standard && !System.Text.Rune.IsControl(r);
        char c = (char)r.Value;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !value.Contains('-')),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !value.Contains('-')) || (c == '.' && !value.Contains('.')),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => !char.IsControl(c) && r != System.Text.Rune.ReplacementChar,
        };
    }

    static int UnitsBefore(string s, int i) => i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2]) ? 2 : 1;
    static int UnitsAfter(string s, int i) => i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
    // Where to cut for at most n units without splitting a pair.
    static int CutAt(string s, int n) => n > 0 && n < s.Length && char.IsHighSurrogate(s[n - 1]) && char.IsLowSurrogate(s[n]) ? n - 1 : n;

    /// <summary>Where the caret is drawn: x from the text rectangle's left edge, in reference units.</summary>
    public float CaretOffset(ITextMeasurer m)
    {
        if (textComponent is null) return 0f;
        var size = textComponent.GetComponent<RectTransform>()?.rect.size ?? Vector2.Zero;
        var lines = textComponent.Layout(size, m);
        // The first line's laid-out start carries the text's alignment; with no lines the caret
        // sits at the left edge.
        float lineStart = lines.Count > 0 ? lines[0].position.X : 0f;
        return lineStart + m.Measure(value[..Math.Min(caret, value.Length)], textComponent.fontSize);
    }
}
