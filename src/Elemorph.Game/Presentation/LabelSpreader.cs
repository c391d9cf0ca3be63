using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;

namespace Elemorph.Game.Presentation;

/// <summary>
/// Keeps the floating number labels of a level from covering each other on the screen. After
/// the frame's moves, every shown label goes back to its place above its creature; then, in
/// order (the scenery's labels, which never move, the player's number, its markers, then the rivals' as they came), each one that would overlap
/// a label already placed moves to the nearest free spot of a small fan of spots above, beside
/// and below it. The move is made in the plane facing the camera, so the label keeps its size.
/// </summary>
public sealed class LabelSpreader : Component
{
    /// <summary>Pixels kept between two labels; also absorbs the camera's last move of the frame.</summary>
    public const float Gap = 6f;

    /// <summary>A label is not moved up into the top of the screen, where the HUD's progress shows.</summary>
    public const float TopShare = 0.8f;

    // Spots to try, in steps of the label's own width and height, nearest first.
    private static readonly Vector2[] Spots = MakeSpots();

    private readonly List<Entry> _labels = new(64);
    private Rect[] _placed = new Rect[64];

    /// <summary>Labels of the scenery that stand up in the view (the element offers): placed first and never moved.</summary>
    public const int SceneryRank = -1;
    /// <summary>The player's number: moved only for the scenery's labels.</summary>
    public const int PlayerRank = 0;
    /// <summary>Markers over the player ("YOU"): placed next, moved only for the player's number.</summary>
    public const int MarkerRank = 1;
    /// <summary>Rivals' numbers, in the order they came.</summary>
    public const int RivalRank = 2;
    /// <summary>Texts floating up for a moment ("+5"): placed last, so they give way to every number.</summary>
    public const int FloatRank = 3;

    // What moves is the label's canvas (its first child), so whoever places the label itself
    // (its creature, a floating text's rise) keeps doing so undisturbed.
    // Entries of labels that went are kept for the next ones: critters, deaths and floating texts
    // come and go all fight long.
    private readonly Stack<Entry> _free = new(64);

    private sealed class Entry
    {
        public Transform Label = null!;
        public Text? Text;
        public int Rank;
        public Vector3 Home;
        public bool HasHome;
        public string? MeasuredValue;
        public float MeasuredSize;
        public Rect UnitBox;
        public UiRect? Attached;

        public Entry Set(Transform label, Text? text, int rank, UiRect? attached)
        {
            Attached = attached;
            Label = Moved(label);
            Text = text;
            Rank = rank;
            Home = default;
            HasHome = false;
            MeasuredValue = null;
            MeasuredSize = 0f;
            UnitBox = default;
            return this;
        }
    }

    /// <summary>The spreader of the component's run, if its level has one.</summary>
    public static LabelSpreader? Of(Component component)
    {
        var spreader = component.Slots.Get<LabelSpreader>();
        return spreader.IsAlive() ? spreader : null;
    }

    protected override void OnCreated() => Slots.Set(this);

    /// <summary>
    /// Starts keeping <paramref name="label"/> (the object its canvas hangs under) apart, placed by
    /// <paramref name="rank"/>. An <paramref name="attached"/> rect in the label's canvas (the
    /// player's health bar over its number) is part of the label's box while it shows: it moves
    /// with the label, and the labels placed after keep off it too.
    /// </summary>
    public void Add(Transform label, Text? text, int rank, UiRect? attached = null)
    {
        int at = _labels.Count;
        while (at > 0 && _labels[at - 1].Rank > rank)
        {
            at--;
        }
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        _labels.Insert(at, entry.Set(label, text, rank, attached));
        if (_placed.Length < _labels.Count)
        {
            Array.Resize(ref _placed, _labels.Count * 2);
        }
    }

    public void Remove(Transform label)
    {
        var moved = Moved(label);
        // A plain search: a predicate would capture the label and be made at every death.
        int k = 0;
        while (k < _labels.Count && !ReferenceEquals(_labels[k].Label, moved))
        {
            k++;
        }
        if (k < _labels.Count)
        {
            var entry = _labels[k];
            if (entry.HasHome && entry.Label.IsAlive())
            {
                entry.Label.LocalPosition = entry.Home;
            }
            _labels.RemoveAt(k);
            entry.Text = null;
            _free.Push(entry);
        }
    }

    protected override void OnLateUpdate()
    {
        var camera = this.Cameras.Main;
        if (!camera.IsAlive())
        {
            return;
        }
        var screen = this.Screen;
        float height = screen.Height;
        float focal = camera!.Projection.M22 * height * 0.5f;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // The same widths in every host (the window's font would differ from a headless run's), and
        // the view without its shake, so a replay places every label where the recorded run did.
        var measure = ApproximateTextMeasure.Instance;
        var unshake = this.Cameras.ShakeOffset;
        int placed = 0;
        for (int i = 0; i < _labels.Count; i++)
        {
            var e = _labels[i];
            if (!e.Label.IsAlive())
            {
                continue;
            }
            if (!e.HasHome)
            {
                e.Home = e.Label.LocalPosition;
                e.HasHome = true;
            }
            e.Label.LocalPosition = e.Home;
            var text = e.Text;
            if (text is null || !text.SceneObject.ActiveInHierarchy || !text.Enabled || string.IsNullOrEmpty(text.Value))
            {
                continue;
            }
            var anchor = e.Label.Position;
            var viewport = camera.WorldToViewportPoint(anchor + unshake);
            if (viewport.Z <= camera.NearClip)
            {
                continue;
            }
            float ppu = focal / viewport.Z;
            var box = Box(e, text, measure);
            float px = MathF.Abs(text.Transform.LossyScale.Y) * ppu;
            var at = new Vector2(viewport.X * screen.Width, viewport.Y * height);
            if (e.Attached is { } part && part.SceneObject.ActiveInHierarchy)
            {
                box = Union(box, PartBox(part));
            }
            var rect = new Rect(at.X + box.X * px, at.Y + box.Y * px, box.Width * px, box.Height * px);
            var move = Vector2.Zero;
            if (e.Rank != SceneryRank && Overlaps(rect, placed))
            {
                move = FreeSpot(rect, placed, MathF.Max(height * TopShare, rect.Y + rect.Height));
                rect = new Rect(rect.X + move.X, rect.Y + move.Y, rect.Width, rect.Height);
                e.Label.Position = anchor + (right * move.X + up * move.Y) / ppu;
            }
            _placed[placed++] = rect;
        }
    }

    // The label's drawn box around its anchor at one pixel per unit of its font, measured again
    // only when its text changes; the creature's growing scale is applied per frame.
    private static Rect Box(Entry e, Text text, ITextMeasure measure)
    {
        if (!ReferenceEquals(e.MeasuredValue, text.Value) || e.MeasuredSize != text.FontSize)
        {
            const float Reference = 100f;
            var rect = text.SceneObject.GetComponent<UiRect>();
            var size = (rect?.Size ?? Vector2.Zero) * Reference;
            var pivot = rect?.Pivot ?? new Vector2(0.5f);
            var drawn = TextLayout.Bounds(text, new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), Reference, measure);
            e.UnitBox = new Rect(drawn.X / Reference, drawn.Y / Reference, drawn.Width / Reference, drawn.Height / Reference);
            e.MeasuredValue = text.Value;
            e.MeasuredSize = text.FontSize;
        }
        return e.UnitBox;
    }

    private static Transform Moved(Transform label) => label.ChildCount > 0 ? label.GetChild(0) : label;

    // A part's box in the same units as the text's: its canvas's, around the canvas's origin.
    private static Rect PartBox(UiRect part)
    {
        var size = part.Size;
        var at = part.Transform.LocalPosition;
        return new Rect(at.X - part.Pivot.X * size.X, at.Y - part.Pivot.Y * size.Y, size.X, size.Y);
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X);
        float y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private bool Overlaps(Rect r, int placed)
    {
        for (int k = 0; k < placed; k++)
        {
            var p = _placed[k];
            if (r.X < p.X + p.Width + Gap && p.X < r.X + r.Width + Gap && r.Y < p.Y + p.Height + Gap && p.Y < r.Y + r.Height + Gap)
            {
                return true;
            }
        }
        return false;
    }

    private Vector2 FreeSpot(Rect r, int placed, float top)
    {
        var step = new Vector2(r.Width + Gap, r.Height + Gap);
        for (int s = 0; s < Spots.Length; s++)
        {
            var move = Spots[s] * step;
            if (r.Y + move.Y + r.Height <= top && !Overlaps(new Rect(r.X + move.X, r.Y + move.Y, r.Width, r.Height), placed))
            {
                return move;
            }
        }
        // A crowd too thick for every spot: the highest one, where it covers the least.
        return Spots[^1] * step;
    }

    private static Vector2[] MakeSpots()
    {
        var spots = new List<Vector2>();
        for (int y = -2; y <= 6; y++)
        {
            for (int x = -2; x <= 2; x++)
            {
                if (x != 0 || y != 0)
                {
                    // Half steps sideways fit a label beside a neighbour of another width.
                    spots.Add(new Vector2(x * 0.5f, y));
                }
            }
        }
        // Nearest first; going up is cheaper than down or sideways, as labels sit above their creature.
        spots.Sort((a, b) => Cost(a).CompareTo(Cost(b)));
        spots.Add(new Vector2(0f, 7f));
        return [.. spots];
    }

    private static float Cost(Vector2 spot) => MathF.Abs(spot.X) * 1.5f + (spot.Y < 0f ? -spot.Y * 1.6f : spot.Y) + (spot.X != 0f && spot.Y == 0f ? 0.1f : 0f);
}
