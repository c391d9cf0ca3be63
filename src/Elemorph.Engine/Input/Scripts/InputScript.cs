namespace Elemorph.Engine.Input.Scripts;

/// <summary>
/// A parsed input script: the optional header (the game's version, the seed, the starting level
/// row, the bindings the run started with) and the events in the order they are fed, each with
/// its frame.
/// </summary>
public sealed class InputScript
{
    /// <summary>A script read from <paramref name="source"/>.</summary>
    /// <param name="source">Where it came from, for messages.</param>
    /// <param name="events">The events in feeding order.</param>
    /// <param name="version">The game version the header names.</param>
    /// <param name="seed">The random seed the header names.</param>
    /// <param name="level">The starting level row the header names.</param>
    /// <param name="endFrame">The frame count of an end line.</param>
    /// <param name="bindings">The bindings the header gives (the defaults for actions it leaves out).</param>
    public InputScript(string source, IReadOnlyList<ScriptedEvent> events, string? version = null, ulong? seed = null, int? level = null, int? endFrame = null, InputBindings? bindings = null)
    {
        Source = source;
        Bindings = bindings ?? InputBindings.Defaults;
        Events = events;
        Version = version;
        Seed = seed;
        Level = level;
        EndFrame = endFrame;
    }

    /// <summary>Where the script came from (the file name), for messages.</summary>
    public string Source { get; }

    /// <summary>The events in feeding order, each with the frame it takes effect in.</summary>
    public IReadOnlyList<ScriptedEvent> Events { get; }

    /// <summary>The game version the script was recorded with, if its header says.</summary>
    public string? Version { get; }

    /// <summary>The random seed of the run, if its header says; a replay uses it.</summary>
    public ulong? Seed { get; }

    /// <summary>The level row the run started at, if its header says.</summary>
    public int? Level { get; }

    /// <summary>
    /// The bindings the run starts with: the header's <c>bind</c> lines over the defaults. A replay
    /// plays with these, never with the bindings stored on the machine it runs on.
    /// </summary>
    public InputBindings Bindings { get; }

    /// <summary>The frame count at which the run stops (an <c>end</c> line), if the script says.</summary>
    public int? EndFrame { get; }

    /// <summary>The frame of the last event, or -1 for a script without events.</summary>
    public int LastEventFrame => Events.Count == 0 ? -1 : Events[^1].Frame;

    /// <summary>The window size of the first screen line, if any: the size the run was recorded at.</summary>
    public (int Width, int Height)? FirstScreen
    {
        get
        {
            foreach (var e in Events)
            {
                if (e.Event.Kind == InputEventKind.Screen)
                {
                    return ((int)e.Event.Position.X, (int)e.Event.Position.Y);
                }
            }
            return null;
        }
    }
}
