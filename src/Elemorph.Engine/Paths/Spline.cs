using System.Numerics;

namespace Elemorph.Engine.Paths;

/// <summary>
/// A Catmull-Rom curve through authored points (centripetal, so it never loops or cusps between
/// close points), measured by arc length: <see cref="Evaluate"/> takes a distance along the curve.
/// An open spline clamps distances to 0..<see cref="Length"/>; a closed one wraps them.
/// </summary>
public sealed class Spline
{
    private const int SamplesPerSegment = 24;

    private readonly Vector3[] _points;
    private readonly float[] _distances;
    private readonly int _segments;

    /// <summary>A spline through <paramref name="points"/> (at least two); a <paramref name="closed"/> one runs from the last point back to the first.</summary>
    public Spline(IReadOnlyList<Vector3> points, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("A spline needs at least one point.", nameof(points));
        }
        _points = new Vector3[points.Count];
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = points[i];
        }
        Closed = closed && _points.Length > 2;
        _segments = _points.Length == 1 ? 0 : (Closed ? _points.Length : _points.Length - 1);
        _distances = new float[_segments * SamplesPerSegment + 1];
        var prev = Sample(0f);
        for (int i = 1; i < _distances.Length; i++)
        {
            var p = Sample((float)i / SamplesPerSegment);
            _distances[i] = _distances[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        Length = _distances[^1];
    }

    /// <summary>Whether the curve runs back from the last point to the first.</summary>
    public bool Closed { get; }

    /// <summary>The authored points the curve passes through.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Arc length of the whole curve.</summary>
    public float Length { get; }

    /// <summary>The point <paramref name="distance"/> along the curve.</summary>
    public Vector3 Evaluate(float distance) => Sample(ParameterAt(distance));

    /// <summary>Unit direction of travel at <paramref name="distance"/> (forward when the curve has no length).</summary>
    public Vector3 Tangent(float distance)
    {
        if (_segments == 0 || Length <= 1e-6f)
        {
            return _points.Length > 1 && _points[^1] != _points[0] ? Vector3.Normalize(_points[^1] - _points[0]) : Vector3.UnitZ;
        }
        float u = ParameterAt(distance);
        const float h = 1e-3f;
        float u0 = Closed ? u - h : MathF.Max(0f, u - h);
        float u1 = Closed ? u + h : MathF.Min(_segments, u + h);
        var d = Sample(u1) - Sample(u0);
        if (d.LengthSquared() < 1e-14f)
        {
            // Fall back to the chord of the segment.
            int seg = Math.Clamp((int)u, 0, _segments - 1);
            d = Point(seg + 1) - Point(seg);
        }
        return d.LengthSquared() > 1e-14f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Curve parameter (segment index plus fraction) at an arc length.</summary>
    private float ParameterAt(float distance)
    {
        if (_segments == 0 || Length <= 1e-6f)
        {
            return 0f;
        }
        if (Closed)
        {
            distance %= Length;
            if (distance < 0f)
            {
                distance += Length;
            }
        }
        else
        {
            distance = Math.Clamp(distance, 0f, Length);
        }
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = _distances[hi] - _distances[lo];
        float f = span > 1e-9f ? (distance - _distances[lo]) / span : 0f;
        return (lo + f) / SamplesPerSegment;
    }

    private Vector3 Point(int i)
    {
        int n = _points.Length;
        if (Closed)
        {
            return _points[((i % n) + n) % n];
        }
        if (i < 0)
        {
            // Mirror the second point so the curve leaves the first point heading to the second.
            return n > 1 ? 2f * _points[0] - _points[1] : _points[0];
        }
        if (i >= n)
        {
            return n > 1 ? 2f * _points[n - 1] - _points[n - 2] : _points[n - 1];
        }
        return _points[i];
    }

    private Vector3 Sample(float u)
    {
        if (_segments == 0)
        {
            return _points[0];
        }
        int seg = Math.Clamp((int)MathF.Floor(u), 0, _segments - 1);
        float t = Math.Clamp(u - seg, 0f, 1f);
        var p0 = Point(seg - 1);
        var p1 = Point(seg);
        var p2 = Point(seg + 1);
        var p3 = Point(seg + 2);
        return CentripetalCatmullRom(p0, p1, p2, p3, t);
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        if (t2 - t1 < 1e-6f)
        {
            return Vector3.Lerp(p1, p2, t);
        }
        float tt = t1 + (t2 - t1) * t;
        var a1 = Blend(p0, p1, t0, t1, tt);
        var a2 = Blend(p1, p2, t1, t2, tt);
        var a3 = Blend(p2, p3, t2, t3, tt);
        var b1 = Blend(a1, a2, t0, t2, tt);
        var b2 = Blend(a2, a3, t1, t3, tt);
        return Blend(b1, b2, t1, t2, tt);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        tb - ta < 1e-9f ? a : a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}
