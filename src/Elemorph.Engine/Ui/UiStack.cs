using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>
/// Lines up the rects of its object's children, in hierarchy order, centred in its own rect:
/// side by side, one above the other, or (<see cref="StackDirection.Fit"/>) whichever lets them
/// show larger (the longer side of the rect decides a tie), so one layout serves portrait and
/// landscape windows. When they do not fit they are scaled down together, never up. By default
/// every child keeps its place whether it is shown or not, so showing one never moves the
/// others; with <see cref="SkipHidden"/> the shown ones close up instead. Children take their
/// size from their own rect; their anchors are ignored. Needs a <see cref="UiRect"/> on the
/// same object.
/// </summary>
public sealed class UiStack : Component
{
    private StackDirection _direction;
    private float _spacing;
    private bool _skipHidden;
    private ulong _shownWhenArranged = ulong.MaxValue;

    /// <summary>Row, column, or whichever shows the children larger in the space given.</summary>
    public StackDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkDirty();
        }
    }

    /// <summary>Gap between neighbours, in the parent's units (reference pixels on a screen canvas), before any scaling.</summary>
    public float Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            MarkDirty();
        }
    }

    /// <summary>Hidden children take no place, and the stack lines up again when one is shown or hidden.</summary>
    public bool SkipHidden
    {
        get => _skipHidden;
        set
        {
            _skipHidden = value;
            MarkDirty();
        }
    }

    /// <summary>How the children were last lined up (never <see cref="StackDirection.Fit"/>).</summary>
    public StackDirection Applied { get; private set; } = StackDirection.Column;

    /// <summary>The scale the children were last given (1 when they fit).</summary>
    public float AppliedScale { get; private set; } = 1f;

    internal bool Dirty { get; set; } = true;

    /// <summary>Whether the children shown differ from when they were last lined up (only counted with <see cref="SkipHidden"/>).</summary>
    internal bool ShownChanged => _skipHidden && Shown() != _shownWhenArranged;

    // Which of the first 64 children are shown, one bit each.
    private ulong Shown()
    {
        ulong mask = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount && i < 64; i++)
        {
            if (t.GetChild(i).SceneObject.ActiveSelf)
            {
                mask |= 1UL << i;
            }
        }
        return mask;
    }

    private bool Takes(Transform child) => !_skipHidden || child.SceneObject.ActiveSelf;

    /// <summary>Places the children inside a rect of <paramref name="size"/> whose pivot is <paramref name="pivot"/>.</summary>
    internal void Arrange(Vector2 size, Vector2 pivot)
    {
        Dirty = false;
        _shownWhenArranged = Shown();
        var t = Transform;
        Vector2 row = Vector2.Zero;
        Vector2 column = Vector2.Zero;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rect = t.GetChild(i).SceneObject.GetComponent<UiRect>();
            if (rect is null || !Takes(t.GetChild(i)))
            {
                continue;
            }
            var s = rect.Size;
            float gap = count > 0 ? _spacing : 0f;
            row = new Vector2(row.X + gap + s.X, MathF.Max(row.Y, s.Y));
            column = new Vector2(MathF.Max(column.X, s.X), column.Y + gap + s.Y);
            count++;
        }
        if (count == 0)
        {
            return;
        }
        float rowScale = FitScale(size, row);
        float columnScale = FitScale(size, column);
        bool asRow = _direction switch
        {
            StackDirection.Row => true,
            StackDirection.Column => false,
            // When both show them as large, the shape of the room decides.
            _ => rowScale > columnScale || (rowScale == columnScale && size.X > size.Y),
        };
        float scale = asRow ? rowScale : columnScale;
        var extent = (asRow ? row : column) * scale;
        Applied = asRow ? StackDirection.Row : StackDirection.Column;
        AppliedScale = scale;

        // Children are placed in this object's local space, whose origin is its pivot.
        var centre = (new Vector2(0.5f, 0.5f) - pivot) * size;
        float along = asRow ? centre.X - extent.X * 0.5f : centre.Y + extent.Y * 0.5f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var rect = child.SceneObject.GetComponent<UiRect>();
            if (rect is null || !Takes(child))
            {
                continue;
            }
            var s = rect.Size * scale;
            Vector2 mid;
            if (asRow)
            {
                mid = new Vector2(along + s.X * 0.5f, centre.Y);
                along += s.X + _spacing * scale;
            }
            else
            {
                mid = new Vector2(centre.X, along - s.Y * 0.5f);
                along -= s.Y + _spacing * scale;
            }
            var p = mid + (rect.Pivot - new Vector2(0.5f, 0.5f)) * s;
            child.LocalPosition = new Vector3(p, child.LocalPosition.Z);
            child.LocalScale = new Vector3(scale, scale, child.LocalScale.Z);
        }
    }

    private static float FitScale(Vector2 room, Vector2 content)
    {
        float sx = content.X > 0f ? room.X / content.X : 1f;
        float sy = content.Y > 0f ? room.Y / content.Y : 1f;
        return MathF.Max(0f, MathF.Min(1f, MathF.Min(sx, sy)));
    }

    private void MarkDirty()
    {
        Dirty = true;
        if (SceneObject is not null)
        {
            this.Ui.MarkLayoutDirty();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => MarkDirty();
}
