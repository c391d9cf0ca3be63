using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>
/// The layout box of a widget. Anchors are fractions of the parent rect; the pivot is a fraction
/// of this rect. Anchors are resolved into <c>Transform.LocalPosition</c> (and <see cref="Size"/>)
/// only when the screen size changes or a layout property changes, never every frame, so tweens
/// of a widget's position are not overwritten. A stretched rect (AnchorMin != AnchorMax on an
/// axis) takes that axis's size from the parent plus <see cref="SizeDelta"/>.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _hasSize;

    /// <summary>The lower-left anchor, as fractions of the parent rect.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>The upper-right anchor, as fractions of the parent rect.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the rect is placed and turned by, as fractions of the rect.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor point, in the parent's units (reference pixels on a screen canvas).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size for fixed anchors, or what is added to the parent-given size for stretched ones.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Resolved size in local units (reference pixels on a screen canvas).</summary>
    public Vector2 Size
    {
        get => _hasSize ? field : _sizeDelta;
        internal set
        {
            field = value;
            _hasSize = true;
        }
    }

    internal bool Dirty { get; set; } = true;

    /// <summary>The extra room over the reference layout this rect passes to its children (see <see cref="Canvas.Slack"/>).</summary>
    internal Vector2 Slack { get; set; }

    /// <summary>The rect on screen in pixels (y up), from the transform's world position and scale.</summary>
    public Rect ScreenRect
    {
        get
        {
            var scale = Transform.LossyScale;
            var size = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var p = Transform.Position;
            return new Rect(p.X - _pivot.X * size.X, p.Y - _pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Rect of this widget in its own local units, relative to its pivot.</summary>
    public Rect LocalRect => new(-_pivot.X * Size.X, -_pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>Sets both anchors to fill the parent exactly.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Lays this rect (and its subtree) out against its parent right now.</summary>
    public void LayoutNow() => this.Ui.LayoutSubtree(SceneObject, force: true);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Dirty = true;
        if (SceneObject is not null)
        {
            this.Ui.MarkLayoutDirty();
        }
    }

    /// <summary>A new rect is laid out on its first frame; hiding and showing one keeps where it was moved to.</summary>
    /// <inheritdoc/>
    protected internal override void OnEnable() => this.Ui.MarkLayoutDirty();

    /// <summary>A stack that closes up over hidden children must hear of it.</summary>
    protected internal override void OnDisable() => this.Ui.MarkLayoutDirty();
}
