/*
 * Keeps a number within two limits and mirrors it as a fraction in the anchors of Fill and Handle.
 * Pointer presses and drags become a fraction of the rect's width, then a value assigned through
 * Value, which notifies listeners. Every change ends in SetValueWithoutNotify, which limits,
 * optionally rounds, stores and redraws. Fill and Handle are plain properties, so one assigned
 * after Awake moves only at the next such call.
 */
using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// A horizontal value picker: pressing or dragging along its rect sets the value; the fill object's
/// right anchor and the handle's anchor follow the value.
/// </summary>
public class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;

    public WidgetEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public bool WholeNumbers { get; set; }

    /// <summary>A child stretched from the left; its right anchor is set to the value's fraction.</summary>
    public SceneObject? Fill { get; set; }

    /// <summary>A child whose horizontal anchors are set to the value's fraction.</summary>
    public SceneObject? Handle { get; set; }

    public float MinValue
    {
        get => _minValue;
        set
        {
            // Re-applies the current value against the new limit, which can change it without
            // raising OnValueChanged.
            _minValue = value;
            SetValueWithoutNotify(_value);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            SetValueWithoutNotify(_value);
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var before = _value;
            SetValueWithoutNotify(value);
            // Compared after limiting and rounding, so dragging on past the end of the range
            // raises nothing.
            if (_value != before)
            {
                OnValueChanged.Invoke(_value);
            }
        }
    }

    public float NormalizedValue => _maxValue > _minValue ? (_value - _minValue) / (_maxValue - _minValue) : 0f;

    public void SetValueWithoutNotify(float value)
    {
        // Math.Clamp throws if its minimum exceeds its maximum, and the limits can cross while set
        // one by one, such as MinValue 5 while MaxValue is still 1.
        var low = MathF.Min(_minValue, _maxValue);
        var high = MathF.Max(_minValue, _maxValue);
        value = float.IsFinite(value) ? Math.Clamp(value, low, high) : low;
        _value = WholeNumbers ? MathF.Round(value) : value;
        UpdateVisuals();
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    protected override void Awake() => UpdateVisuals();

    private void SetFromPointer(Vector2 position)
    {
        if (!Interactable)
        {
            return;
        }

        var local = Vector2.Transform(position, SceneObject.WorldToLocal);
        var rect = SceneObject.LocalRect;
        // With limits 0 and 10 and a rect from -100 of width 200, a local X of 50 gives 0.75 and
        // so 7.5.
        var fraction = rect.Width > 0f ? Math.Clamp((local.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        Value = _minValue + (_maxValue - _minValue) * fraction;
    }

    private void UpdateVisuals()
    {
        var fraction = NormalizedValue;
        if (Fill != null)
        {
            Fill.AnchorMax = Fill.AnchorMax with { X = fraction };
        }

        if (Handle != null)
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = fraction };
            Handle.AnchorMax = Handle.AnchorMax with { X = fraction };
        }
    }
}
