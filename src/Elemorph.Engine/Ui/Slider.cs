using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>A horizontal slider across its <see cref="UiRect"/>: press or drag sets the value from the pointer's x.</summary>
public sealed class Slider : Component
{
    private float _value;

    /// <summary>The value at the left end.</summary>
    public float MinValue { get; set; }

    /// <summary>The value at the right end.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>Kept between <see cref="MinValue"/> and <see cref="MaxValue"/>; a change raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float lo = MathF.Min(MinValue, MaxValue);
            float hi = MathF.Max(MinValue, MaxValue);
            float v = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
            if (v == _value)
            {
                return;
            }
            _value = v;
            if (SceneObject is null)
            {
                ValueChanged?.Invoke(v);
                return;
            }
            try
            {
                ValueChanged?.Invoke(v);
            }
            catch (Exception e)
            {
                ReportError("ValueChanged", e);
            }
        }
    }

    /// <summary>Where the value sits between min and max, 0..1.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);

    /// <summary>Whether presses and drags move the slider.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The colour of the track.</summary>
    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    /// <summary>The colour of the filled part of the track.</summary>
    public Color FillColor { get; set; } = new(0.3f, 0.7f, 1f);

    /// <summary>The colour of the handle.</summary>
    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Whether the handle is drawn.</summary>
    public bool ShowHandle { get; set; } = true;

    /// <summary>A press that started on the slider is held.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value from a screen x in pixels over the slider's rect.</summary>
    public void SetFromScreenX(float screenX)
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }
        var r = rect.ScreenRect;
        float t = r.Width <= 0f ? 0f : Math.Clamp((screenX - r.X) / r.Width, 0f, 1f);
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => IsDragging = false;
}
