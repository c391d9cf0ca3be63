namespace Elemorph.Engine.Input.Scripts;

/// <summary>
/// Feeds a script's events to a runtime in place of the devices: before each frame, every event
/// whose frame has come is queued. Nothing is allocated while it runs.
/// </summary>
public sealed class InputReplay
{
    private readonly ScriptedEvent[] _events;
    private readonly bool _applyScreen;
    private int _next;
    private bool _bound;

    /// <param name="script">The script to feed.</param>
    /// <param name="applyScreen">Whether screen lines resize the runtime's screen: yes headless,
    /// no in a window, whose real size is what the game draws on.</param>
    public InputReplay(InputScript script, bool applyScreen = true)
    {
        Script = script;
        _events = [.. script.Events];
        _applyScreen = applyScreen;
    }

    /// <summary>The script being fed.</summary>
    public InputScript Script { get; }

    /// <summary>Every event has been fed.</summary>
    public bool Done => _next >= _events.Length;

    /// <summary>
    /// Queues on <paramref name="input"/> the events of frame number <paramref name="frame"/>, the
    /// one about to run; call it before every frame. Before the first it puts the script's
    /// bindings in place.
    /// </summary>
    public void BeforeFrame(InputState input, int frame)
    {
        if (!_bound)
        {
            _bound = true;
            input.UseBindings(Script.Bindings);
        }
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            ref readonly var e = ref _events[_next++];
            if (e.Event.Kind != InputEventKind.Screen || _applyScreen)
            {
                input.Enqueue(e.Event);
            }
        }
    }
}
