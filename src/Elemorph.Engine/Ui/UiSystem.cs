using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Ui;

/// <summary>
/// Layout, hit-testing and pointer routing of the widget tree, run at the start of each frame
/// before any update hook: dirty rects are laid out, the pointer is hit-tested against screen
/// canvases (topmost first), a press landing on a button, a slider or a raycast-target graphic is
/// captured from the game, buttons fire on release over themselves, sliders follow the drag, the
/// focus follows the keys and pad (UiSystem.Focus.cs), and then the virtual joysticks read what
/// the user interface left.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>The resolution the game's screens are authored for (portrait).</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private readonly ScreenInfo _screen;
    private readonly InputState _input;
    private readonly JoystickSet _joysticks;
    private readonly List<Canvas> _canvases = [];
    private int _registrations;
    private bool _layoutDirty = true;
    private int _laidOutScreenVersion = -1;
    private Button? _hovered;
    private Button? _pressed;
    private Slider? _dragging;

    internal UiSystem(ScreenInfo screen, InputState input, JoystickSet joysticks)
    {
        _screen = screen;
        _input = input;
        _joysticks = joysticks;
    }

    /// <summary>How wide text is drawn: the host's font when it has one, otherwise an approximation never narrower than it.</summary>
    public ITextMeasure TextMeasure
    {
        get;
        set => field = value ?? ApproximateTextMeasure.Instance;
    } = ApproximateTextMeasure.Instance;

    /// <summary>
    /// The player's text size as a factor (1 to 1.5): labels that shrink to fit their rect are
    /// drawn this much larger where their rect has the room, never beyond it.
    /// </summary>
    public float TextScale
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                _layoutDirty = true;
            }
        }
    } = 1f;

    /// <summary>Enabled canvases in draw order: by sort order, then by when they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Screen pixels per reference pixel for the default reference resolution, as the game's screens scale: by the smaller ratio, so the reference shows whole.</summary>
    public float ReferenceScale => ScreenInfo.FitScale(new Vector2(_screen.Width, _screen.Height), DefaultReferenceResolution);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = ++_registrations;
            canvas.MarkDirty();
            _canvases.Add(canvas);
            _layoutDirty = true;
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkLayoutDirty() => _layoutDirty = true;

    internal void ProcessInput()
    {
        LayoutNow();
        RoutePointer(_input);
        RouteFocus(_input);
        for (int i = 0; i < _joysticks.Count; i++)
        {
            _joysticks[i].Sample(_input, ReferenceScale);
        }
    }
}
