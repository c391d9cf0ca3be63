namespace Elemorph.Engine.Particles;

/// <summary>A range a value is drawn from, both ends included.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public static implicit operator FloatRange(float value) => new(value);
}
