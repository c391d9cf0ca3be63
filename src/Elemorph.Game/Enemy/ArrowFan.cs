using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Presentation;

namespace Elemorph.Game.Enemy;

/// <summary>
/// Fans the screen-edge arrows of off-screen rivals out along the edge: each frame every shown
/// arrow asks for the angle toward its rival, and after the updates the angles are pushed apart
/// until neighbours are at least an arrow's width apart, so no arrow covers another. Lives on
/// the arrows' container ("EnemyLocationGuid").
/// </summary>
public sealed class ArrowFan : Component
{
    /// <summary>Room between two arrows' centres, as a share of an arrow's width.</summary>
    public const float Spacing = 1.15f;

    /// <summary>Reference pixels at the top kept for the HUD (the pickup count and the evolution bar).</summary>
    public const float TopClear = 300f;

    /// <summary>Reference pixels between a whole arrow and the window's edge, the banner or the HUD.</summary>
    public const float Margin = 12f;

    /// <summary>
    /// Where an edge arrow <paramref name="size"/> screen pixels wide stands toward
    /// <paramref name="angle"/> (radians from the screen's up, positive to the right): on the
    /// ellipse of its room, so the whole arrow shows (on the window's own edge half of it was off
    /// screen, and at the bottom the rest under the ad).
    /// </summary>
    public static Vector2 EdgePoint(float angle, float width, float height, float scale, float size) =>
        Room(width, height, scale, size).OnEllipse(angle);

    /// <summary>
    /// Turns an edge arrow toward <paramref name="angle"/> and stands it on its room's ellipse at
    /// <paramref name="depth"/>: the fan's arrows, and a lone rival's arrow when there is no fan.
    /// </summary>
    public static void Place(RawImage arrow, float angle, ScreenInfo screen, float scale, float depth)
    {
        arrow.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -angle * 57.29578f);
        var at = EdgePoint(angle, screen.Width, screen.Height, scale, SizeOf(arrow) * scale);
        arrow.Transform.Position = new Vector3(at.X, at.Y, depth);
    }

    private static EdgeRoom Room(float width, float height, float scale, float size) =>
        EdgeRoom.For(width, height, scale, size, Margin, TopClear);

    private RawImage?[] _arrows = new RawImage?[32];
    private float[] _angles = new float[32];
    private int[] _order = new int[32];
    private int _count;

    /// <summary>Shows <paramref name="arrow"/> this frame toward <paramref name="angle"/> (radians from the screen's up, positive to the right).</summary>
    public void Request(RawImage arrow, float angle)
    {
        if (_count == _arrows.Length)
        {
            Array.Resize(ref _arrows, _count * 2);
            Array.Resize(ref _angles, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        _arrows[_count] = arrow;
        _angles[_count] = angle;
        _count++;
    }

    protected override void OnLateUpdate()
    {
        var cam = this.Cameras.Main;
        int n = _count;
        _count = 0;
        if (cam is null || n == 0)
        {
            Array.Clear(_arrows, 0, n);
            return;
        }
        var screen = this.Screen;
        float scale = this.Ui.ReferenceScale;
        float size = SizeOf(_arrows[0]!) * scale;
        // The room's ellipse has at least the smaller of its half sides as radius, so this angle
        // keeps centres a width apart.
        var room = Room(screen.Width, screen.Height, scale, size);
        float radius = MathF.Max(1f, MathF.Min(room.HalfWidth, room.HalfHeight));
        float gap = MathF.Min(size * Spacing / radius, MathF.Tau / n);
        Spread(n, gap);
        for (int i = 0; i < n; i++)
        {
            Place(_arrows[i]!, _angles[i], screen, scale, cam.NearClip + 0.01f);
            _arrows[i] = null;
        }
    }

    private static float SizeOf(RawImage arrow) => arrow.SceneObject.GetComponent<UiRect>()?.SizeDelta.X ?? 90f;

    // Sorted round the circle, neighbours closer than the gap are pushed apart, both halfway; a few
    // passes settle any crowd that fits (the gap never exceeds a full turn shared out).
    private void Spread(int n, float gap)
    {
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
        }
        // Insertion sort: a handful of arrows, and no allocation.
        for (int i = 1; i < n; i++)
        {
            int k = _order[i];
            int j = i - 1;
            while (j >= 0 && _angles[_order[j]] > _angles[k])
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = k;
        }
        for (int pass = 0; pass < 24; pass++)
        {
            bool moved = false;
            for (int s = 0; s < n && n > 1; s++)
            {
                int a = _order[s];
                int b = _order[(s + 1) % n];
                float d = _angles[b] - _angles[a];
                if (s == n - 1)
                {
                    d += MathF.Tau;
                }
                if (d < gap - 1e-5f)
                {
                    float push = (gap - d) * 0.5f;
                    _angles[a] -= push;
                    _angles[b] += push;
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
    }
}
