using System.Numerics;
using System.Runtime.InteropServices;
using Elemorph.Desktop.Rendering;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Raylib_cs;
using EngineColor = Elemorph.Engine.Rendering.Color;
using EngineImage = Elemorph.Engine.Ui.Image;
using RlColor = Raylib_cs.Color;
using UiText = Elemorph.Engine.Ui.Text;

namespace Elemorph.Desktop.Ui;

/// <summary>
/// Draws the widget trees over the 3D view: world canvases first (projected to the screen at
/// their world positions), then screen canvases by sort order and hierarchy order, then the
/// floating joystick. Screen coordinates arrive y up and are flipped here, once.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly FontSet _fonts;
    private readonly SpriteAtlas _atlas = new();
    private readonly List<VirtualJoystick> _joysticks = [];
    private int _height;
    private Matrix4x4 _viewProjection;
    private float _projectionScale;
    private AtlasRegion _region;
    private Scene? _scene;

    /// <summary>A renderer for <paramref name="runtime"/>'s canvases with the fonts in <paramref name="fontDirectory"/> (see <see cref="FontSet"/>).</summary>
    public UiRenderer(Runtime runtime, string? fontDirectory)
    {
        _runtime = runtime;
        _fonts = new FontSet(fontDirectory, runtime.Log);
    }

    public bool HasTrueTypeFont => _fonts.HasTrueType;

    internal Font PickFont(float pixelSize, bool bold) => _fonts.Pick(pixelSize, bold);

    /// <summary>How wide the fonts this renderer draws with make a line.</summary>
    public ITextMeasure TextMeasure => _fonts;

    /// <summary>Draws every canvas; <paramref name="view"/> and <paramref name="projection"/> are the 3D view's, for world canvases.</summary>
    public void Draw(int width, int height, in Matrix4x4 view, in Matrix4x4 projection)
    {
        _height = height;
        _viewProjection = view * projection;
        PrefetchOnSceneChange();
        _atlas.PlaceFinished();
        _projectionScale = projection.M22;
        var ui = _runtime.Ui;
        ui.LayoutNow();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Mode == CanvasMode.World && c.IsActiveAndEnabled && WithinReach(c))
            {
                DrawTree(c.SceneObject, world: true);
            }
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Mode == CanvasMode.ScreenOverlay && c.IsActiveAndEnabled)
            {
                DrawTree(c.SceneObject, world: false);
            }
        }
        DrawJoysticks();
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawTree(SceneObject obj, bool world)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        DrawObject(obj, world);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() is null)
            {
                DrawTree(child, world);
            }
        }
        // While the host holds the game its own panel has the focus: one mark on screen, not two.
        if (!world && !_runtime.Input.HostHolds && _runtime.Ui.Focused is { } focused && ReferenceEquals(focused.SceneObject, obj))
        {
            DrawFocus(obj);
        }
    }

    // Over the focused widget and its label, under whatever is drawn after it.
    private void DrawFocus(SceneObject obj)
    {
        if (obj.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }
        var r = rect.ScreenRect;
        if (r.Width < 1f || r.Height < 1f)
        {
            return;
        }
        FocusRing.Draw(new Rectangle(r.X, _height - r.Y - r.Height, r.Width, r.Height), _runtime.Ui.ReferenceScale, obj.GetComponent<Slider>() is null ? 0.3f : 0.5f);
    }

    private void DrawObject(SceneObject obj, bool world)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect is null || !TryPlace(rect, world, out var box))
        {
            return;
        }
        var button = obj.GetComponent<Button>();
        var tint = button is not null && button.IsActiveAndEnabled ? button.CurrentTint : EngineColor.White;
        var shadow = obj.GetComponent<Shadow>();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.Enabled || comp.IsDestroyed)
            {
                continue;
            }
            switch (comp)
            {
                case Graphic g:
                    if (shadow is not null && shadow.Enabled)
                    {
                        var offset = shadow.EffectDistance * box.UnitsToPixels;
                        DrawGraphic(g, box.Offset(offset), shadow.EffectColor.WithAlpha(shadow.EffectColor.A * g.Color.A), isShadow: true);
                    }
                    DrawGraphic(g, box, RaylibColors.Multiply(g.Color, tint), isShadow: false);
                    break;
                case Slider s:
                    DrawSlider(s, box);
                    break;
            }
        }
    }

    /// <summary>Finds where a rect lands on the window: pivot in pixels (y up), size in pixels, rotation.</summary>
    private bool TryPlace(UiRect rect, bool world, out Placement box)
    {
        var t = rect.Transform;
        var scale = t.LossyScale;
        var size = rect.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float angle = ZAngle(t.Rotation);
        var pivotPos = t.Position;
        if (!world)
        {
            box = new Placement(new Vector2(pivotPos.X, pivotPos.Y), size, rect.Pivot, angle, MathF.Abs(scale.Y));
            return true;
        }
        // World canvases: project the pivot and scale by the depth (they face the camera).
        var clip = Vector4.Transform(new Vector4(pivotPos, 1f), _viewProjection);
        if (clip.W <= 0.05f)
        {
            box = default;
            return false;
        }
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        if (MathF.Abs(ndc.X) > 1.5f || MathF.Abs(ndc.Y) > 1.5f)
        {
            box = default;
            return false;
        }
        float pxPerUnit = _projectionScale * _height * 0.5f / clip.W;
        var screen = new Vector2((ndc.X * 0.5f + 0.5f) * _runtime.Screen.Width, (ndc.Y * 0.5f + 0.5f) * _height);
        box = new Placement(screen, size * pxPerUnit, rect.Pivot, 0f, MathF.Abs(scale.Y) * pxPerUnit);
        return true;
    }

    // Far labels and bars only clutter the view: a world canvas beyond its reach is not drawn.
    private bool WithinReach(Canvas c)
    {
        var clip = Vector4.Transform(new Vector4(c.Transform.Position, 1f), _viewProjection);
        return clip.W <= c.MaxDistance;
    }

    private static float ZAngle(Quaternion q)
    {
        // Screen widgets turn only about z; read that angle from where +x goes.
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    private void DrawGraphic(Graphic g, in Placement box, EngineColor color, bool isShadow)
    {
        switch (g)
        {
            case EngineImage img:
                DrawImage(img, box, color);
                break;
            case RawImage raw:
                DrawTextured(raw.Texture, box, color, 0f, 0f, 1f, 1f);
                break;
            case UiText text:
                DrawText(text, box, color, isShadow);
                break;
        }
    }

    private void DrawImage(EngineImage img, Placement box, EngineColor color)
    {
        if (img.PreserveAspect && img.Sprite is { } sp)
        {
            float aspect = sp.Width / (float)sp.Height;
            var size = box.Size;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            box = box.Resized(fitted);
        }
        if (img.Type != ImageType.Filled || img.FillAmount >= 1f)
        {
            DrawTextured(img.Sprite, box, color, 0f, 0f, 1f, 1f);
            return;
        }
        float f = img.FillAmount;
        if (f <= 0f)
        {
            return;
        }
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                DrawTextured(img.Sprite, box, color, 0f, 0f, f, 1f);
                break;
            case FillMethod.Vertical:
                DrawTextured(img.Sprite, box, color, 0f, 0f, 1f, f);
                break;
            default:
                DrawRadial(img.Sprite, box, color, f);
                break;
        }
    }

    /// <summary>Draws the part u0..u1, v0..v1 (0..1, y up) of the rect with the same part of the texture.</summary>
    private void DrawTextured(Sprite? sprite, in Placement box, EngineColor color, float u0, float v0, float u1, float v1)
    {
        BeginTextured(DrawMode.Quads, TextureOf(sprite));
        var c = color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(box, u0, v1);
        Corner(box, u0, v0);
        Corner(box, u1, v0);
        Corner(box, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A clockwise sweep from twelve o'clock covering <paramref name="fill"/> of the turn.</summary>
    private void DrawRadial(Sprite? sprite, in Placement box, EngineColor color, float fill)
    {
        uint tex = TextureOf(sprite);
        var c = color.ToRaylib();
        int steps = Math.Max(2, (int)MathF.Ceiling(fill * 48f));
        BeginTextured(DrawMode.Triangles, tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < steps; i++)
        {
            float a0 = MathF.PI / 2f - fill * MathF.Tau * i / steps;
            float a1 = MathF.PI / 2f - fill * MathF.Tau * (i + 1) / steps;
            var p0 = SquarePoint(a0);
            var p1 = SquarePoint(a1);
            // Counter-clockwise on screen after the y flip.
            Corner(box, 0.5f, 0.5f);
            Corner(box, p1.X, p1.Y);
            Corner(box, p0.X, p0.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A change of draw mode starts a draw with the default texture, so the texture is set after Begin.
    private static void BeginTextured(DrawMode mode, uint texture)
    {
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    private static Vector2 SquarePoint(float angle)
    {
        // The point on the unit square's edge in this direction, so a fill reaches the corners.
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }

    private void Corner(in Placement box, float u, float v)
    {
        var p = box.Point(u, v);
        var r = _region;
        Rlgl.TexCoord2f(r.U0 + u * (r.U1 - r.U0), r.V0 + (1f - v) * (r.V1 - r.V0));
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    /// <summary>The texture to draw <paramref name="sprite"/> with; its corners in that texture become the current region.</summary>
    private uint TextureOf(Sprite? sprite)
    {
        _region = sprite is null ? new AtlasRegion(Rlgl.GetTextureIdDefault(), 0f, 0f, 1f, 1f) : _atlas.Get(sprite);
        return _region.Texture;
    }

    /// <summary>Starts painting these sprites on worker threads now (the app names the ones the game will show, before its title).</summary>
    public void Prefetch(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            _atlas.Prefetch(sprite);
        }
    }

    /// <summary>
    /// When another scene becomes active, every sprite its widgets hold (on screens not shown yet
    /// too) starts painting on worker threads, so a screen that opens later finds its pictures ready.
    /// </summary>
    private void PrefetchOnSceneChange()
    {
        var active = _runtime.Scenes.Active;
        if (ReferenceEquals(active, _scene))
        {
            return;
        }
        _scene = active;
        PrefetchFrom(active.Roots);
        PrefetchFrom(_runtime.Scenes.Persistent.Roots);
    }

    private void PrefetchFrom(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            PrefetchTree(roots[i]);
        }
    }

    private void PrefetchTree(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case EngineImage { Sprite: { } sprite }:
                    _atlas.Prefetch(sprite);
                    break;
                case RawImage { Texture: { } texture }:
                    _atlas.Prefetch(texture);
                    break;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            PrefetchTree(t.GetChild(i).SceneObject);
        }
    }

    private void DrawText(UiText text, in Placement box, EngineColor color, bool isShadow)
    {
        if (string.IsNullOrEmpty(text.Value) || color.A <= 0f)
        {
            return;
        }
        var measure = _runtime.Ui.TextMeasure;
        var rect = text.SceneObject.GetComponent<UiRect>()!;
        float px = TextLayout.DrawnSize(text, rect.Size, measure) * box.UnitsToPixels;
        if (px < 1f)
        {
            return;
        }
        var font = _fonts.Pick(px, text.Bold);
        float spacing = px * TextLayout.LetterSpacing;
        var value = text.Value;
        int lines = TextLayout.LineCount(value);
        float lineHeight = px * TextLayout.LineHeight;
        // Lines are centred vertically on the rect.
        var centre = box.Point(0.5f, 0.5f);
        float top = centre.Y + lineHeight * lines * 0.5f;
        int start = 0;
        for (int line = 0; TextLayout.NextLine(value, ref start, out var span); line++)
        {
            string part = lines == 1 ? value : span.ToString();
            float width = measure.LineWidth(span, px, text.Bold);
            float x = text.Align switch
            {
                TextAlign.Left => box.Point(0f, 0.5f).X,
                TextAlign.Right => box.Point(1f, 0.5f).X - width,
                _ => centre.X - width * 0.5f,
            };
            float yTop = _height - (top - line * lineHeight) + (lineHeight - px) * 0.5f;
            var pos = new Vector2(x, yTop);
            if (!isShadow && text.OutlineWidth > 0f && text.OutlineColor.A > 0f)
            {
                float o = MathF.Max(1f, text.OutlineWidth * box.UnitsToPixels);
                var oc = text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A).ToRaylib();
                // Thin outlines look the same from four diagonal copies as from eight, at half the cost.
                int copies = o <= 2.5f ? 4 : 8;
                for (int k = 0; k < copies; k++)
                {
                    float a = copies == 4 ? MathF.PI / 4f + k * MathF.PI / 2f : k * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, part, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (copies == 4 ? o * 1.2f : o), px, spacing, oc);
                }
            }
            Raylib.DrawTextEx(font, part, pos, px, spacing, color.ToRaylib());
        }
    }

    private void DrawSlider(Slider s, in Placement box)
    {
        float t = Math.Clamp(s.NormalizedValue, 0f, 1f);
        var background = box.Inset(0f, 0.3f);
        DrawTextured(null, background, s.BackgroundColor, 0f, 0f, 1f, 1f);
        if (t > 0f)
        {
            DrawTextured(null, background, s.FillColor, 0f, 0f, t, 1f);
        }
        if (s.ShowHandle)
        {
            var p = box.Point(t, 0.5f);
            float r = box.Size.Y * 0.5f;
            Raylib.DrawCircleV(new Vector2(p.X, _height - p.Y), r, s.HandleColor.ToRaylib());
        }
    }

    private void DrawJoysticks()
    {
        _joysticks.Clear();
        _runtime.Scenes.FindObjectsOfType(_joysticks);
        float scale = _runtime.Ui.ReferenceScale;
        for (int i = 0; i < _joysticks.Count; i++)
        {
            var j = _joysticks[i];
            // A joystick with pictures of its own is drawn with its canvas.
            if (!j.IsDragging || !j.IsActiveAndEnabled || j.Background is not null)
            {
                continue;
            }
            var start = new Vector2(j.DragStart.X, _height - j.DragStart.Y);
            var knob = new Vector2(j.HandlePosition.X, _height - j.HandlePosition.Y);
            float range = j.ScreenRange;
            Raylib.DrawRing(start, range - 6f * scale, range, 0f, 360f, 48, new RlColor(255, 255, 255, 110));
            Raylib.DrawCircleV(start, range, new RlColor(0, 0, 0, 40));
            Raylib.DrawCircleV(knob, range * 0.42f, new RlColor(255, 255, 255, 170));
        }
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _fonts.Dispose();
    }

    /// <summary>A widget on the window: pivot position (pixels, y up), size in pixels, pivot fraction, rotation.</summary>
    [StructLayout(LayoutKind.Auto)]
    private readonly record struct Placement(Vector2 PivotPosition, Vector2 Size, Vector2 Pivot, float Angle, float UnitsToPixels)
    {
        /// <summary>The point at fraction (u, v) of the rect (y up), turned about the pivot.</summary>
        public Vector2 Point(float u, float v)
        {
            var local = new Vector2((u - Pivot.X) * Size.X, (v - Pivot.Y) * Size.Y);
            if (Angle != 0f)
            {
                float c = MathF.Cos(Angle);
                float s = MathF.Sin(Angle);
                local = new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
            }
            return PivotPosition + local;
        }

        public Placement Offset(Vector2 pixels) => this with { PivotPosition = PivotPosition + pixels };

        /// <summary>Same centre, new size.</summary>
        public Placement Resized(Vector2 size)
        {
            var centre = Point(0.5f, 0.5f);
            var moved = new Placement(Vector2.Zero, size, Pivot, Angle, UnitsToPixels);
            var c2 = moved.Point(0.5f, 0.5f);
            return moved with { PivotPosition = centre - c2 };
        }

        /// <summary>Shrinks by fractions of the size on each side (x, y).</summary>
        public Placement Inset(float fx, float fy)
        {
            return Resized(new Vector2(Size.X * (1f - 2f * fx), Size.Y * (1f - 2f * fy)));
        }
    }
}
