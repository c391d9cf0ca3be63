namespace Elemorph.Engine.Particles;

/// <summary>A range a value is drawn from, both ends included.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range of one value.</summary>
    public FloatRange(float value)
        : this(value, value)
    {
    }

    /// <summary>A plain number as a range of that one value.</summary>
    public static implicit operator FloatRange(float value) => new(value);
}
