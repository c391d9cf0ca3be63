namespace Elemorph.Engine.Input.Scripts;

/// <summary>
/// A parsed input script: the optional header (the game's version, the seed, the starting level
/// row) and the events in the order they are fed, each with its frame.
/// </summary>
public sealed class InputScript
{
    public InputScript(string source, IReadOnlyList<ScriptedEvent> events, string? version = null, ulong? seed = null, int? level = null, int? endFrame = null)
    {
        Source = source;
        Events = events;
        Version = version;
        Seed = seed;
        Level = level;
        EndFrame = endFrame;
    }

    /// <summary>Where the script came from (the file name), for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptedEvent> Events { get; }

    public string? Version { get; }

    public ulong? Seed { get; }

    public int? Level { get; }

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
