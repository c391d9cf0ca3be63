using System.Numerics;

namespace Elemorph.Engine.Rendering;

/// <summary>
/// Builds the primitive meshes the game assembles its visuals from. Every primitive is centred
/// on the origin with its axis along +y (the plane lies in x/z facing +y); triangles are wound
/// so that their front faces outward, whatever the renderer's own convention. The round ones
/// bring coarser copies of themselves (<see cref="Mesh.Coarser"/>), each with fewer segments and
/// the most its flat faces stray from the true surface, for when they are small on screen.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Fewest segments around a coarser copy: below that a round part reads as a polygon even when tiny.</summary>
    private const int FewestSegments = 6;

    /// <summary>A UV sphere of <paramref name="radius"/> with <paramref name="segments"/> around (and half as many from pole to pole).</summary>
    public static Mesh Sphere(float radius, int segments = 16) =>
        Detailed(segments, n => SphereOf(radius, n), n => radius * (Sag(n) + Sag(2 * Math.Max(2, n / 2))));

    /// <summary>A capsule whose total height (caps included) is <paramref name="height"/>, never less than its diameter.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12) =>
        Detailed(segments, n => CapsuleOf(radius, height, n), n => radius * (Sag(n) + Sag(4 * Math.Max(2, n / 4))));

    /// <summary>A cone from a base at y = -height/2 to its tip at y = +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16) =>
        Detailed(segments, n => ConeOf(radius, height, n), n => radius * Sag(n));

    /// <summary>A closed cylinder along y, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16) =>
        Detailed(segments, n => CylinderOf(radius, height, n), n => radius * Sag(n));

    /// <summary>A ring doughnut lying in the x/z plane.</summary>
    public static Mesh Torus(float major, float minor, int seg = 24, int sides = 10)
    {
        seg = Math.Max(3, seg);
        sides = Math.Max(3, sides);
        var full = TorusOf(major, minor, seg, sides);
        var levels = new List<MeshDetail>();
        // The tube keeps at least four sides, the ring eight segments.
        for (int s = seg * 3 / 4, t = Math.Max(4, sides * 3 / 4); s >= 8; s = s * 3 / 4, t = Math.Max(4, t * 3 / 4))
        {
            levels.Add(new MeshDetail(TorusOf(major, minor, s, t), minor * Sag(t) + (major + minor) * Sag(s)));
        }
        return levels.Count == 0 ? full : full.WithCoarser([.. levels]);
    }

    /// <summary>
    /// How far a chord of a circle with <paramref name="segments"/> around lies inside it, per unit
    /// of radius; a face bent both ways (a sphere's, between rings and meridians) strays by the two chords' sum at most.
    /// </summary>
    private static float Sag(int segments) => 1f - MathF.Cos(MathF.PI / segments);

    /// <summary>
    /// The mesh with <paramref name="segments"/> and coarser copies at three quarters of the
    /// segments each time, down to <see cref="FewestSegments"/>; <paramref name="error"/> gives each
    /// copy's greatest distance from the true surface.
    /// </summary>
    private static Mesh Detailed(int segments, Func<int, Mesh> build, Func<int, float> error)
    {
        segments = Math.Max(3, segments);
        var full = build(segments);
        var levels = new List<MeshDetail>();
        for (int n = segments * 3 / 4; n >= FewestSegments; n = n * 3 / 4)
        {
            levels.Add(new MeshDetail(build(n), error(n)));
        }
        return levels.Count == 0 ? full : full.WithCoarser([.. levels]);
    }

    private static Mesh SphereOf(float radius, int segments)
    {
        int rings = Math.Max(2, segments / 2);
        var b = new Accumulator();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float theta = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n);
            }
        }
        b.Grid(0, rings, segments);
        return b.Build("Sphere");
    }

    private static Mesh CapsuleOf(float radius, float height, int segments)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        int capRings = Math.Max(2, segments / 4);
        var b = new Accumulator();
        int rows = 0;
        for (int r = 0; r <= capRings; r++, rows++)
        {
            AddRing(b, r / (float)capRings * MathF.PI / 2f, half);
        }
        for (int r = 0; r <= capRings; r++, rows++)
        {
            AddRing(b, MathF.PI / 2f + r / (float)capRings * MathF.PI / 2f, -half);
        }
        b.Grid(0, rows - 1, segments);
        return b.Build("Capsule");

        void AddRing(Accumulator acc, float phi, float yOffset)
        {
            for (int s = 0; s <= segments; s++)
            {
                float theta = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                acc.Vertex(n * radius + new Vector3(0, yOffset, 0), n);
            }
        }
    }

    private static Mesh ConeOf(float radius, float height, int segments)
    {
        var b = new Accumulator();
        float h = height * 0.5f;
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int s = 0; s < segments; s++)
        {
            float t0 = s / (float)segments * MathF.Tau;
            float t1 = (s + 1) / (float)segments * MathF.Tau;
            float tm = (t0 + t1) * 0.5f;
            var p0 = new Vector3(MathF.Cos(t0) * radius, -h, MathF.Sin(t0) * radius);
            var p1 = new Vector3(MathF.Cos(t1) * radius, -h, MathF.Sin(t1) * radius);
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(t0), slope, MathF.Sin(t0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(t1), slope, MathF.Sin(t1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(tm), slope, MathF.Sin(tm)));
            b.Triangle(b.Vertex(p0, n0), b.Vertex(p1, n1), b.Vertex(new Vector3(0, h, 0), nm));
        }
        Disc(b, -h, radius, segments, -Vector3.UnitY);
        return b.Build("Cone");
    }

    private static Mesh CylinderOf(float radius, float height, int segments)
    {
        var b = new Accumulator();
        float h = height * 0.5f;
        for (int row = 0; row < 2; row++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float theta = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Vertex(new Vector3(n.X * radius, row == 0 ? h : -h, n.Z * radius), n);
            }
        }
        b.Grid(0, 1, segments);
        Disc(b, h, radius, segments, Vector3.UnitY);
        Disc(b, -h, radius, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A box of <paramref name="size"/>.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Accumulator();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int i0 = b.Vertex((n + u + v) * h, n);
            int i1 = b.Vertex((n - u + v) * h, n);
            int i2 = b.Vertex((n - u - v) * h, n);
            int i3 = b.Vertex((n + u - v) * h, n);
            b.Triangle(i0, i1, i2);
            b.Triangle(i0, i2, i3);
        }
        return b.Build("Box");
    }

    private static Mesh TorusOf(float major, float minor, int seg, int sides)
    {
        var b = new Accumulator();
        for (int i = 0; i <= seg; i++)
        {
            float u = i / (float)seg * MathF.Tau;
            var centre = new Vector3(MathF.Cos(u) * major, 0, MathF.Sin(u) * major);
            var outward = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = j / (float)sides * MathF.Tau;
                var n = outward * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(centre + n * minor, n);
            }
        }
        b.Grid(0, seg, sides);
        return b.Build("Torus");
    }

    /// <summary>A flat quad in the x/z plane facing +y; <paramref name="size"/> is its x and z extent.</summary>
    public static Mesh Plane(Vector2 size)
    {
        var b = new Accumulator();
        var h = size * 0.5f;
        int i0 = b.Vertex(new Vector3(-h.X, 0, -h.Y), Vector3.UnitY);
        int i1 = b.Vertex(new Vector3(h.X, 0, -h.Y), Vector3.UnitY);
        int i2 = b.Vertex(new Vector3(h.X, 0, h.Y), Vector3.UnitY);
        int i3 = b.Vertex(new Vector3(-h.X, 0, h.Y), Vector3.UnitY);
        b.Triangle(i0, i1, i2);
        b.Triangle(i0, i2, i3);
        return b.Build("Plane");
    }

    /// <summary>
    /// Bakes several parts into one mesh with vertex colours (part colour times the part's own
    /// vertex colours), so a creature made of many primitives costs one draw.
    /// </summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color color)> parts, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var (mesh, transform, color) in parts)
        {
            int start = positions.Count;
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = transform.GetDeterminant() < 0f;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                positions.Add(Vector3.Transform(mesh.Positions[i], transform));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                var vc = mesh.Colors is null ? Color.White : mesh.Colors[i];
                colors.Add(new Color(vc.R * color.R, vc.G * color.G, vc.B * color.B, vc.A * color.A));
            }
            var src = mesh.Indices;
            for (int i = 0; i < src.Length; i += 3)
            {
                indices.Add(start + src[i]);
                indices.Add(start + (mirrored ? src[i + 2] : src[i + 1]));
                indices.Add(start + (mirrored ? src[i + 1] : src[i + 2]));
            }
        }
        return new Mesh(name, [.. positions], [.. normals], [.. indices], [.. colors]);
    }

    private static void Disc(Accumulator b, float y, float radius, int segments, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal);
        int prev = -1;
        for (int s = 0; s <= segments; s++)
        {
            float theta = s / (float)segments * MathF.Tau;
            int idx = b.Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), normal);
            if (prev >= 0)
            {
                b.Triangle(centre, prev, idx);
            }
            prev = idx;
        }
    }

    /// <summary>Collects vertices and triangles; fixes each triangle's winding from its normals.</summary>
    private sealed class Accumulator
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<int> _indices = [];

        public int Vertex(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(normal);
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle, turned so that cross(b - a, c - a) points along its vertex normals (clockwise seen from the front in our left-handed frame).</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }
            var n = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, n) < 0f)
            {
                (b, c) = (c, b);
            }
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>Quads between rows of <paramref name="columns"/>+1 vertices, rows first..last.</summary>
        public void Grid(int first, int last, int columns)
        {
            int stride = columns + 1;
            for (int r = first; r < last; r++)
            {
                for (int s = 0; s < columns; s++)
                {
                    int i0 = r * stride + s;
                    int i1 = i0 + 1;
                    int i2 = i0 + stride;
                    int i3 = i2 + 1;
                    Triangle(i0, i2, i1);
                    Triangle(i1, i2, i3);
                }
            }
        }

        public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _indices]);
    }
}
