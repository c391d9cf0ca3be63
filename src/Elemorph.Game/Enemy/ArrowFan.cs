using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;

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
        float size = (_arrows[0]!.SceneObject.GetComponent<UiRect>()?.SizeDelta.X ?? 90f) * this.Ui.ReferenceScale;
        // The ellipse's radius is at least half the smaller side, so this angle keeps centres a width apart.
        float radius = MathF.Max(1f, MathF.Min(screen.Width, screen.Height) * 0.5f);
        float gap = MathF.Min(size * Spacing / radius, MathF.Tau / n);
        Spread(n, gap);
        for (int i = 0; i < n; i++)
        {
            var arrow = _arrows[i]!;
            float a = _angles[i];
            arrow.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -a * 57.29578f);
            var edge = new Vector3(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a), cam.NearClip + 0.01f);
            arrow.Transform.Position = cam.ViewportToScreenPoint(edge);
            _arrows[i] = null;
        }
    }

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
