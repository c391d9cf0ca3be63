namespace Elemorph.Engine.Mathematics;

/// <summary>
/// An authored curve through key points, evaluated with cubic Hermite segments and held flat
/// before the first and after the last key. Used as a tween ease (0..1 onto 0..1) and as the
/// tracks of animation clips. Immutable, so one curve can be shared by many tweens and clips.
/// </summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _inTangents;
    private readonly float[] _outTangents;

    /// <summary>Builds a curve from key points in any order; at least one key is needed.</summary>
    public Curve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }
        var sorted = (CurveKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        int n = sorted.Length;
        _times = new float[n];
        _values = new float[n];
        _inTangents = new float[n];
        _outTangents = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (!float.IsFinite(sorted[i].Time) || !float.IsFinite(sorted[i].Value))
            {
                throw new ArgumentException($"Key {i} of a curve is not a finite number.", nameof(keys));
            }
            if (i > 0 && sorted[i].Time == sorted[i - 1].Time)
            {
                throw new ArgumentException($"Two keys of a curve share the time {sorted[i].Time}.", nameof(keys));
            }
            _times[i] = sorted[i].Time;
            _values[i] = sorted[i].Value;
        }
        for (int i = 0; i < n; i++)
        {
            float auto = AutoTangent(i);
            _inTangents[i] = sorted[i].InTangent ?? auto;
            _outTangents[i] = sorted[i].OutTangent ?? auto;
        }
    }

    /// <summary>How many keys the curve has.</summary>
    public int KeyCount => _times.Length;

    /// <summary>The key at <paramref name="index"/>, in time order.</summary>
    public CurveKey this[int index] => new(_times[index], _values[index], _inTangents[index], _outTangents[index]);

    /// <summary>Time of the first key.</summary>
    public float StartTime => _times[0];

    /// <summary>Time of the last key.</summary>
    public float EndTime => _times[^1];

    /// <summary>The value at <paramref name="time"/>; before the first key and after the last the end values hold.</summary>
    public float Evaluate(float time)
    {
        int last = _times.Length - 1;
        if (last == 0 || time <= _times[0] || float.IsNaN(time))
        {
            return _values[0];
        }
        if (time >= _times[last])
        {
            return _values[last];
        }
        // Binary search for the segment [lo, lo + 1] that holds time.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float t0 = _times[lo];
        float dt = _times[hi] - t0;
        float m0 = _outTangents[lo];
        float m1 = _inTangents[hi];
        if (float.IsInfinity(m0) || float.IsInfinity(m1))
        {
            // An infinite tangent makes a step: hold the left value until the next key.
            return _values[lo];
        }
        float s = (time - t0) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * _values[lo] + h10 * dt * m0 + h01 * _values[hi] + h11 * dt * m1;
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static Curve Linear(float timeStart = 0f, float valueStart = 0f, float timeEnd = 1f, float valueEnd = 1f)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new CurveKey(timeStart, valueStart, slope, slope), new CurveKey(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A smooth S from start to end with flat tangents at both ends.</summary>
    public static Curve EaseInOut(float timeStart = 0f, float valueStart = 0f, float timeEnd = 1f, float valueEnd = 1f) =>
        new(new CurveKey(timeStart, valueStart, 0f, 0f), new CurveKey(timeEnd, valueEnd, 0f, 0f));

    /// <summary>The same value at every time.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value, 0f, 0f));

    private float AutoTangent(int i)
    {
        int last = _times.Length - 1;
        if (last == 0)
        {
            return 0f;
        }
        int a = i == 0 ? 0 : i - 1;
        int b = i == last ? last : i + 1;
        return (_values[b] - _values[a]) / (_times[b] - _times[a]);
    }
}

/// <summary>
/// One key point of a <see cref="Curve"/>. A tangent left null is chosen automatically so the
/// curve passes smoothly through its neighbours (Catmull-Rom style).
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float? InTangent = null, float? OutTangent = null);
