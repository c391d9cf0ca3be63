using System.Numerics;

namespace Elemorph.Engine.Rendering;

/// <summary>One filled shape of a <see cref="Sprite"/>; coordinates are 0..1 of the sprite, y up. The shapes are nested: <c>new SpriteShape.Circle(...)</c>.</summary>
public abstract record SpriteShape(Color Color)
{
    /// <summary>Coverage of the shape at point <paramref name="p"/> (0..1, anti-aliased over <paramref name="pixel"/>, the size of one pixel in sprite units).</summary>
    public abstract float Coverage(Vector2 p, float pixel);

    /// <summary>Coverage of a pixel whose centre lies <paramref name="signedDistance"/> outside a shape's edge (negative: inside).</summary>
    protected static float Edge(float signedDistance, float pixel) => Math.Clamp(0.5f - signedDistance / pixel, 0f, 1f);

    /// <summary>A filled disc.</summary>
    /// <param name="Center">The centre.</param>
    /// <param name="Radius">The radius.</param>
    /// <param name="Color">The fill colour.</param>
    public sealed record Circle(Vector2 Center, float Radius, Color Color) : SpriteShape(Color)
    {
        /// <inheritdoc/>
        public override float Coverage(Vector2 p, float pixel) => Edge(Vector2.Distance(p, Center) - Radius, pixel);
    }

    /// <summary>A circle outline.</summary>
    /// <param name="Center">The centre.</param>
    /// <param name="Radius">The radius to the middle of the line.</param>
    /// <param name="Thickness">The line's width.</param>
    /// <param name="Color">The line colour.</param>
    public sealed record Ring(Vector2 Center, float Radius, float Thickness, Color Color) : SpriteShape(Color)
    {
        /// <inheritdoc/>
        public override float Coverage(Vector2 p, float pixel) => Edge(MathF.Abs(Vector2.Distance(p, Center) - Radius) - Thickness * 0.5f, pixel);
    }

    /// <summary>A filled rectangle between two opposite corners.</summary>
    /// <param name="Min">One corner.</param>
    /// <param name="Max">The opposite corner.</param>
    /// <param name="Color">The fill colour.</param>
    public sealed record Rect(Vector2 Min, Vector2 Max, Color Color) : SpriteShape(Color)
    {
        /// <inheritdoc/>
        public override float Coverage(Vector2 p, float pixel)
        {
            var c = (Min + Max) * 0.5f;
            // Either pair of opposite corners describes the same rectangle.
            var h = Vector2.Abs(Max - Min) * 0.5f;
            var d = Vector2.Abs(p - c) - h;
            float outside = Vector2.Max(d, Vector2.Zero).Length();
            float inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
            return Edge(outside + inside, pixel);
        }
    }

    /// <summary>A filled rectangle with round corners.</summary>
    /// <param name="Min">One corner.</param>
    /// <param name="Max">The opposite corner.</param>
    /// <param name="Radius">The corners' radius (at most half the shorter side).</param>
    /// <param name="Color">The fill colour.</param>
    public sealed record RoundedRect(Vector2 Min, Vector2 Max, float Radius, Color Color) : SpriteShape(Color)
    {
        /// <inheritdoc/>
        public override float Coverage(Vector2 p, float pixel)
        {
            var c = (Min + Max) * 0.5f;
            var h = Vector2.Abs(Max - Min) * 0.5f;
            float r = MathF.Min(Radius, MathF.Min(h.X, h.Y));
            var d = Vector2.Abs(p - c) - h + new Vector2(r);
            float outside = Vector2.Max(d, Vector2.Zero).Length();
            float inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
            return Edge(outside + inside - r, pixel);
        }
    }

    /// <summary>A closed polygon filled by the even-odd rule.</summary>
    public sealed record Polygon(IReadOnlyList<Vector2> Points, Color Color) : SpriteShape(Color)
    {
        /// <inheritdoc/>
        public override float Coverage(Vector2 p, float pixel) => PolygonCoverage(Points, p, pixel);
    }

    private static float PolygonCoverage(IReadOnlyList<Vector2> points, Vector2 p, float pixel)
    {
        int n = points.Count;
        if (n < 3)
        {
            return 0f;
        }
        bool inside = false;
        float best = float.MaxValue;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
            best = MathF.Min(best, SegmentDistance(p, a, b));
        }
        return Edge(inside ? -best : best, pixel);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A straight stroke with round ends.</summary>
    /// <param name="A">One end.</param>
    /// <param name="B">The other end.</param>
    /// <param name="Width">The stroke's width.</param>
    /// <param name="Color">The stroke colour.</param>
    public sealed record Line(Vector2 A, Vector2 B, float Width, Color Color) : SpriteShape(Color)
    {
        /// <inheritdoc/>
        public override float Coverage(Vector2 p, float pixel) => Edge(SegmentDistance(p, A, B) - Width * 0.5f, pixel);
    }

    /// <summary>A star with <see cref="Points"/> tips, the first pointing up.</summary>
    public sealed record Star(Vector2 Center, float Outer, float Inner, int Points, Color Color) : SpriteShape(Color)
    {
        private Vector2[]? _outline;

        /// <inheritdoc/>
        public override float Coverage(Vector2 p, float pixel)
        {
            _outline ??= BuildOutline();
            return PolygonCoverage(_outline, p, pixel);
        }

        private Vector2[] BuildOutline()
        {
            int n = Math.Max(2, Points);
            var pts = new Vector2[n * 2];
            for (int i = 0; i < pts.Length; i++)
            {
                float angle = MathF.PI / 2f + i * MathF.PI / n;
                float r = i % 2 == 0 ? Outer : Inner;
                pts[i] = Center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            }
            return pts;
        }
    }
}
