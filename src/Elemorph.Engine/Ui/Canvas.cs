using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>
/// The root of a widget tree. Under a <see cref="CanvasMode.ScreenOverlay"/> canvas the root sits
/// at the screen centre with a local scale equal to <see cref="ScaleFactor"/>, so
/// <c>Transform.Position</c> of any widget is its pivot in screen pixels (origin bottom left, y up)
/// while local positions and sizes below the root are reference pixels. By default the scale is
/// the smaller of the screen's ratios to <see cref="ReferenceResolution"/>: the whole reference
/// layout shows, and a window of another shape gives the canvas <see cref="Slack"/> along one
/// side, which point-anchored widgets leave between themselves and their nearest edge or centre. Under a
/// <see cref="CanvasMode.World"/> canvas everything is in world units (give the canvas a small local
/// scale, e.g. 0.01 per reference pixel); the game turns world canvases to face the camera.
/// Canvases draw by <see cref="SortOrder"/>, then in hierarchy order (later on top).
/// </summary>
public sealed class Canvas : Component
{
    private CanvasMode _mode;

    /// <summary>For world canvases: beyond this distance from the camera the canvas is not drawn.</summary>
    public float MaxDistance { get; set; } = 36f;

    /// <summary>Whether the canvas is drawn over the screen or placed in the world.</summary>
    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            MarkDirty();
        }
    }

    /// <summary>Canvases draw in this order, lowest first (later on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>The screen size, in reference pixels, the canvas's layout is authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>How the reference layout is scaled to the window: by default so it always shows whole.</summary>
    public CanvasScaleMode ScaleMode
    {
        get;
        set
        {
            field = value;
            MarkDirty();
        }
    }

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales with the screen width, 1 with its height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per reference pixel (1 for world canvases).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Size of the canvas in its own local units: the screen in reference pixels, or the world canvas's rect.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>How much more room than <see cref="ReferenceResolution"/> the window's shape gives the canvas, per axis (never below zero).</summary>
    public Vector2 Slack { get; internal set; }

    internal int AppliedScreenVersion { get; set; } = -1;

    internal int RegistrationOrder { get; set; }

    internal void MarkDirty() => AppliedScreenVersion = -1;

    /// <summary>Screen pixels per reference pixel for a screen of <paramref name="screen"/> pixels, blending the width and height ratios by <paramref name="match"/>.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match) => ScreenInfo.MatchScale(screen, reference, match);

    /// <summary>Screen pixels per reference pixel for this canvas on a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen) => ScaleMode == CanvasScaleMode.Expand
        ? ScreenInfo.FitScale(screen, ReferenceResolution)
        : ScreenInfo.MatchScale(screen, ReferenceResolution, MatchWidthOrHeight);

    /// <inheritdoc/>
    protected internal override void OnEnable() => this.Ui.Register(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => this.Ui.Unregister(this);
}
