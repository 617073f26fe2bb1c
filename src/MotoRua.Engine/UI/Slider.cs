using System.Numerics;

namespace MotoRua.Engine;

/// <summary>A horizontal slider: pick a value between <see cref="MinValue"/> and <see cref="MaxValue"/> by pressing or dragging along it.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float value;

    /// <summary>Smallest value.</summary>
    public float MinValue { get; set; }
    /// <summary>Largest value.</summary>
    public float MaxValue { get; set; } = 1f;
    /// <summary>Round to whole numbers.</summary>
    public bool WholeNumbers { get; set; }
    /// <summary>Colour of the filled part.</summary>
    public Color FillColor { get; set; } = new(0.2f, 0.6f, 1f);
    /// <summary>Colour of the handle.</summary>
    public Color HandleColor { get; set; } = Color.white;
    /// <summary>Listeners called with the new value when it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value; setting it clamps, rounds and notifies when it changes.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies between min and max, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MathEx.Lerp(MinValue, MaxValue, value);
    }

    /// <summary>Sets the value without calling the listeners (to show a stored setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Follow(e.Position);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData e) => Follow(e.Position);

    /// <summary>How far Left and Right move the value when the slider has the focus, as a fraction of its range.</summary>
    public float KeyStep { get; set; } = 0.1f;

    /// <inheritdoc/>
    protected internal override bool OnMove(int dx, int dy)
    {
        if (dx == 0 || !Interactable) return false;
        NormalizedValue = Math.Clamp(NormalizedValue + dx * KeyStep, 0f, 1f);
        return true;
    }

    private void Follow(Vector2 pointer)
    {
        if (!Interactable) return;
        var r = Node.GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((pointer.X - r.X) / r.Width, 0f, 1f);
    }
}
