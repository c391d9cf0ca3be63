/*
 * Works out closest points, containment, penetration depth and ray hits from shape values alone,
 * keeping no state between calls, so methods can be called in any order. A rounded shape is
 * handled as a core segment A..B thickened by a radius, and a box as a centre, three axes and half
 * extents. Penetration picks one of three routes: segment against segment, segment against box, or
 * box against box. Raycast splits into a box test and a rounded test built from spheres and a
 * cylinder. Results come back as a signed depth or a distance along the ray, together with a
 * normal; the caller decides what to do with them.
 */
using System.Numerics;

namespace Elemorph.Engine.Physics;

/// <summary>Exact shape tests the world uses for contacts, triggers and queries (no allocation, no randomness).</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.0003 units counts as
    /// a point.
    /// </summary>
    private const float Epsilon = 1e-7f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Too short to divide by its squared length; either end will do as the answer.
        if (len2 < Epsilon)
        {
            return a;
        }
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1..q1 and p2..q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        // Setting the derivatives of the squared distance to zero gives two linear equations in s
        // and t, built from the dot products below; the branches deal with segments that have
        // shrunk to points.
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish and have many equally near pairs, so s
                // starts at p1 and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for the s just chosen. If it falls outside 0..1 it is pinned to that
                // end and s is solved again for the pinned point, since the earlier s belonged to
                // a point off the segment.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var l = s.ToLocal(p);
            var c = Vector3.Clamp(l, -s.Half, s.Half);
            // A point inside stays exactly itself rather than going through the round trip.
            return c == l ? p : s.ToWorld(c);
        }
        var q = ClosestOnSegment(p, s.A, s.B);
        var v = p - q;
        float d2 = v.LengthSquared();
        if (d2 <= s.Radius * s.Radius)
        {
            return p;
        }
        // Only points outside the radius get here, so the root is above zero. The result lies on
        // the surface, in the direction of p from the core.
        return q + v * (s.Radius / MathF.Sqrt(d2));
    }

    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var l = Vector3.Abs(s.ToLocal(p));
            // Points exactly on a face count as inside, as do points at exactly the radius below.
            return l.X <= s.Half.X && l.Y <= s.Half.Y && l.Z <= s.Half.Z;
        }
        return Vector3.DistanceSquared(p, ClosestOnSegment(p, s.A, s.B)) <= s.Radius * s.Radius;
    }

    /// <summary>
    /// How deep <paramref name="a"/> sinks into <paramref name="b"/> (negative: the gap between them) and
    /// the unit direction that moves <paramref name="a"/> out of <paramref name="b"/>.
    /// </summary>
    public static float Penetration(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        if (a.IsRounded && b.IsRounded)
        {
            ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var pa, out var pb);
            return RoundedDepth(pa, pb, a.Radius + b.Radius, a.Center - b.Center, out normal);
        }
        if (a.IsRounded)
        {
            return RoundedBox(a, b, out normal);
        }
        if (b.IsRounded)
        {
            // RoundedBox wants the rounded shape first, so the arguments swap and the normal is
            // turned round to keep pointing a out of b.
            float d = RoundedBox(b, a, out normal);
            normal = -normal;
            return d;
        }
        return BoxBox(a, b, out normal);
    }

    private static float RoundedDepth(Vector3 pa, Vector3 pb, float radii, Vector3 fallback, out Vector3 normal)
    {
        var v = pa - pb;
        float d = v.Length();
        if (d > 1e-6f)
        {
            normal = v / d;
        }
        else
        {
            // Touching or crossing cores give no direction, so the line between the centres is
            // used, and straight up when those coincide too. The normal is therefore a unit vector
            // in every case.
            normal = fallback.LengthSquared() > 1e-12f ? Vector3.Normalize(fallback) : Vector3.UnitY;
        }
        return radii - d;
    }

    private static float RoundedBox(in WorldShape r, in WorldShape box, out Vector3 normal)
    {
        var la = box.ToLocal(r.A);
        var lb = box.ToLocal(r.B);
        // In the box's own frame the box is axis-aligned around zero, so clamping a point to the
        // half extents gives its nearest box point. A core with equal ends has only one point to
        // test.
        float t = la != lb ? NearestToBox(la, lb, box.Half) : 0f;
        var lp = Vector3.Lerp(la, lb, t);
        var lc = Vector3.Clamp(lp, -box.Half, box.Half);
        var diff = lp - lc;
        float dist = diff.Length();
        if (dist > 1e-6f)
        {
            var n = diff / dist;
            normal = box.AxisX * n.X + box.AxisY * n.Y + box.AxisZ * n.Z;
            return r.Radius - dist;
        }
        // The core is inside the box: leave through the nearest face.
        int axis = 0;
        float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // Distance from the core point to the nearer face on this axis. With half extents (1,
            // 2, 1) and lp (0.8, 0, 0) the values are 0.2, 2 and 1, so X wins; a radius of 0.5
            // then gives a depth of 0.7 along +X.
            float pen = Comp(box.Half, i) - MathF.Abs(Comp(lp, i));
            if (pen < best)
            {
                best = pen;
                axis = i;
            }
        }
        normal = box.Axis(axis) * (Comp(lp, axis) >= 0f ? 1f : -1f);
        return r.Radius + best;
    }

    /// <summary>
    /// The parameter along the segment la..lb (box-local) of its point nearest the box of half
    /// extents <paramref name="half"/>, the first such point where a stretch lies equally near.
    /// The squared distance is a convex quadratic between the parameters where a coordinate
    /// crosses a face's plane, so each piece's minimum is found in closed form.
    /// </summary>
    internal static float NearestToBox(Vector3 la, Vector3 lb, Vector3 half)
    {
        var d = lb - la;
        // Room for both ends plus two face planes on each of three axes, which is the most that
        // can be added.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = Comp(d, i);
            // A coordinate that does not change crosses no plane, and would divide by zero.
            if (di == 0f)
            {
                continue;
            }
            float ai = Comp(la, i);
            float hi = Comp(half, i);
            AddCut(cuts, ref n, (hi - ai) / di);
            AddCut(cuts, ref n, (-hi - ai) / di);
        }
        cuts[n++] = 1f;
        // Cuts were added axis by axis; the loop below needs neighbours in order along the
        // segment. For la (-3, 2, 0), lb (3, 0, 0) and half (1, 1, 1) they become 0, 1/3, 1/2,
        // 2/3, 1, and the answer is 1/2, where the segment enters the box.
        cuts[..n].Sort();
        float bestT = 0f;
        float best = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = cuts[k];
            float t1 = cuts[k + 1];
            if (!(t1 > t0))
            {
                continue;
            }
            // Which side of each slab the piece lies on decides its quadratic a t^2 + b t + c.
            float mid = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float ai = Comp(la, i);
                float di = Comp(d, i);
                float hi = Comp(half, i);
                float p = ai + di * mid;
                // Signed offset from the face plane the piece lies beyond; NaN marks a coordinate
                // within the slab, which adds nothing to the distance.
                float off = p > hi ? ai - hi : (p < -hi ? ai + hi : float.NaN);
                if (!float.IsNaN(off))
                {
                    qa += di * di;
                    qb += 2f * di * off;
                }
            }
            // The minimum of the quadratic is at -b / 2a, held to this piece. Where the distance
            // is flat, as inside the box, the start of the piece is taken; with the strict
            // comparison below, that keeps the earliest point.
            float t = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), t0, t1) : (qb < 0f ? t1 : t0);
            float f = BoxDistanceSq(Vector3.Lerp(la, lb, t), half);
            if (f < best)
            {
                best = f;
                bestT = t;
            }
        }
        return bestT;
    }

    private static void AddCut(Span<float> cuts, ref int n, float t)
    {
        if (t > 0f && t < 1f)
        {
            cuts[n++] = t;
        }
    }

    private static float BoxDistanceSq(Vector3 local, Vector3 half) => Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half));

    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : (i == 1 ? v.Y : v.Z);

    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        var between = a.Center - b.Center;
        float minOverlap = float.MaxValue;
        normal = Vector3.UnitY;
        // Separating axis test: three face axes of each box, then the nine cross products of their
        // edges. The axis with the least overlap gives the depth and the normal, and a negative
        // overlap means a gap along that axis.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = a.Axis(i);
            }
            else if (i < 6)
            {
                axis = b.Axis(i - 3);
            }
            else
            {
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                float len2 = axis.LengthSquared();
                // Nearly parallel edges have no usable cross product, and normalizing it would
                // blow up rounding errors.
                if (len2 < 1e-8f)
                {
                    continue;
                }
                axis /= MathF.Sqrt(len2);
            }
            float ra = Project(a, axis);
            float rb = Project(b, axis);
            float dist = Vector3.Dot(between, axis);
            // Half widths of 1 and 1 with centres -1.5 apart on the axis overlap by 0.5, and the
            // normal becomes -axis, pointing from b towards a.
            float overlap = ra + rb - MathF.Abs(dist);
            // Face axes win ties over edge axes, which keeps resting contacts flat.
            if (overlap < minOverlap - (i >= 6 ? 1e-4f : 0f))
            {
                minOverlap = overlap;
                normal = dist >= 0f ? axis : -axis;
            }
        }
        return minOverlap;
    }

    /// <summary>
    /// Half the width of the box's shadow on the axis, which must be of unit length for the result
    /// to be a distance.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>Ray (unit direction) against a shape whose inside does not hold the origin; the entry distance.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box)
        {
            return RayBox(s, origin, dir, out distance, out normal);
        }
        distance = float.MaxValue;
        bool hit = false;
        if (RaySphere(s.A, s.Radius, origin, dir, out float t) && t < distance)
        {
            distance = t;
            hit = true;
        }
        // A capsule is two end spheres joined by a cylinder side. With the origin outside, the
        // smallest of the three entry distances is where the ray first meets the whole.
        if (s.Kind == ShapeKind.Capsule)
        {
            if (RaySphere(s.B, s.Radius, origin, dir, out t) && t < distance)
            {
                distance = t;
                hit = true;
            }
            if (RayCylinder(s.A, s.B, s.Radius, origin, dir, out t) && t < distance)
            {
                distance = t;
                hit = true;
            }
        }
        if (!hit)
        {
            normal = default;
            return false;
        }
        var point = origin + dir * distance;
        var v = point - ClosestOnSegment(point, s.A, s.B);
        // The direction from the core to the hit point; a hit practically on the core has none, so
        // the normal faces back along the ray.
        normal = v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -dir;
        return true;
    }

    /// <summary>Cheap reject: does the ray (given as 1 / direction) reach the box within <paramref name="maxDistance"/>?</summary>
    public static bool RayHitsBounds(in Bounds3 b, Vector3 origin, Vector3 invDir, float maxDistance)
    {
        float t1 = (b.Min.X - origin.X) * invDir.X, t2 = (b.Max.X - origin.X) * invDir.X;
        float tMin = MathF.Min(t1, t2), tMax = MathF.Max(t1, t2);
        t1 = (b.Min.Y - origin.Y) * invDir.Y;
        t2 = (b.Max.Y - origin.Y) * invDir.Y;
        // The ray is inside the box only while inside all three slabs, so the latest entry and the
        // earliest exit are kept.
        tMin = MathF.Max(tMin, MathF.Min(t1, t2));
        tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        t1 = (b.Min.Z - origin.Z) * invDir.Z;
        t2 = (b.Max.Z - origin.Z) * invDir.Z;
        tMin = MathF.Max(tMin, MathF.Min(t1, t2));
        tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        // NaN from 0 * infinity (origin on a slab plane) must not reject, hence the negated tests.
        return !(tMax < MathF.Max(tMin, 0f)) && !(tMin > maxDistance);
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        float h = b * b - cc;
        t = 0f;
        if (h < 0f)
        {
            return false;
        }
        // The unit direction reduces the quadratic to t^2 + 2bt + cc, and this is its nearer root.
        // A centre 5 ahead with radius 1 gives b = -5, cc = 24, h = 1 and t = 4. An origin inside
        // gives a negative t and no hit.
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    private static bool RayCylinder(Vector3 pa, Vector3 pb, float r, Vector3 o, Vector3 d, out float t)
    {
        var ba = pb - pa;
        var oa = o - pa;
        float baba = ba.LengthSquared();
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float a = baba - bard * bard;
        t = 0f;
        // A ray along the axis cannot enter through the side; the end spheres cover that case.
        if (baba < Epsilon || a < 1e-9f)
        {
            return false;
        }
        float b = baba * Vector3.Dot(oa, d) - baoa * bard;
        float c = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
        float h = b * b - a * c;
        if (h < 0f)
        {
            return false;
        }
        t = (-b - MathF.Sqrt(h)) / a;
        // Height of the hit along the axis, scaled by the axis length, hence the limits 0 and
        // baba. On an axis of length 2 the middle gives y = 2 out of 4. Hits beyond the ends are
        // left to the spheres.
        float y = baoa + t * bard;
        return t >= 0f && y > 0f && y < baba;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        var o = s.ToLocal(origin);
        // A direction is only rotated, not shifted by the centre, so t remains a distance along
        // the world ray.
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 1f;
        normal = default;
        distance = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(o, i), di = Comp(d, i), hi = Comp(s.Half, i);
            // A ray parallel to this slab either misses it entirely or is not limited by it.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-hi - oi) / di;
            float t2 = (hi - oi) / di;
            float entrySign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                // Travelling towards negative values, the ray enters by the positive face. From 5
                // towards a half extent of 1, the planes are met at 6 and 4; after the swap entry
                // is at 4 with normal +1.
                entrySign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = entrySign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        // A negative entry means the origin is inside or the box lies behind, and neither counts
        // as a hit.
        if (axis < 0 || tMin < 0f)
        {
            return false;
        }
        distance = tMin;
        normal = s.Axis(axis) * sign;
        return true;
    }
}
