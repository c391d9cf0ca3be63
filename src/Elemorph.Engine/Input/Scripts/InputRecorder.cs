using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Input.Scripts;

/// <summary>
/// Writes a run's input as a script that <see cref="InputScriptReader"/> reads back: a header, then
/// every frame's events stamped with the frame's time. A frame's pointer moves collapse into its
/// last position, a move to where the pointer already is and an axis set to its value are left
/// out, and a frame's axis changes share one line. Lines are formatted without allocating.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private const int FlushEveryFrames = 60;

    private readonly TextWriter _writer;
    private readonly char[] _line = new char[256];
    private readonly float[] _axes = new float[(int)PadAxis.RightY + 1];
    private readonly float[] _pendingAxes = new float[(int)PadAxis.RightY + 1];
    private readonly bool[] _axisChanged = new bool[(int)PadAxis.RightY + 1];
    private int _length;
    private Vector2 _pointer = new(float.NaN);
    private int _screenWidth;
    private int _screenHeight;
    private int _framesSinceFlush;
    private int _lastFrame;
    private bool _finished;

    /// <summary>Starts a script on <paramref name="writer"/> (owned from now on) with this header.</summary>
    /// <param name="writer">Where the script goes.</param>
    /// <param name="version">The game's version.</param>
    /// <param name="seed">The run's seed.</param>
    /// <param name="level">The row the run starts at.</param>
    /// <param name="bindings">The bindings the run starts with, written in full so the replay plays with them whatever the defaults or the replaying machine's own.</param>
    public InputRecorder(TextWriter writer, string? version, ulong? seed, int? level, InputBindings? bindings = null)
    {
        _writer = writer;
        _writer.WriteLine("# Elemorph input recording: one event a line, TIME EVENT; replay it with --replay FILE");
        if (!string.IsNullOrWhiteSpace(version))
        {
            _writer.WriteLine($"version {version.ReplaceLineEndings(" ")}");
        }
        if (seed is { } s)
        {
            _writer.WriteLine(FormattableString.Invariant($"seed {s}"));
        }
        if (level is { } l)
        {
            _writer.WriteLine(FormattableString.Invariant($"level {l}"));
        }
        bindings ??= InputBindings.Defaults;
        foreach (var action in InputBindings.AllActions)
        {
            _writer.WriteLine($"bind {InputBindings.NameOf(action)} {InputBindings.Format(bindings[action])}");
        }
    }

    /// <summary>
    /// Writes the events <paramref name="input"/> applied for frame number <paramref name="frame"/>
    /// (and the screen size when it changed); the runtime calls it once a frame's events are
    /// applied, before its game time moves.
    /// </summary>
    public void RecordFrame(int frame, ScreenInfo screen, InputState input)
    {
        if (_finished)
        {
            return;
        }
        _lastFrame = frame;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            Start(frame, "screen");
            Number(_screenWidth);
            Number(_screenHeight);
            End();
        }
        bool moved = false;
        var moveTo = Vector2.Zero;
        bool anyAxis = false;
        foreach (ref readonly var e in input.FrameEvents)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    moved = true;
                    moveTo = e.Position;
                    break;
                case InputEventKind.PointerDown or InputEventKind.PointerUp:
                    moved = false;
                    Start(frame, e.Kind == InputEventKind.PointerDown ? "down" : "up");
                    Point(e.Position);
                    End();
                    break;
                case InputEventKind.PointerTaken:
                    Line(frame, "taken");
                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    Edge(frame, "key", InputNames.Of(e.Key), e.Kind == InputEventKind.KeyDown);
                    break;
                case InputEventKind.PadAxis:
                    _pendingAxes[(int)e.Axis] = e.Value;
                    _axisChanged[(int)e.Axis] = true;
                    anyAxis = true;
                    break;
                case InputEventKind.PadButtonDown or InputEventKind.PadButtonUp:
                    Edge(frame, "pad", InputNames.Of(e.Button), e.Kind == InputEventKind.PadButtonDown);
                    break;
                case InputEventKind.Focus:
                    Line(frame, e.On ? "focus lost" : "focus back");
                    break;
                case InputEventKind.Hold:
                    Line(frame, e.On ? "pause on" : "pause off");
                    break;
                case InputEventKind.Bind:
                    BindLine(frame, e.Action, e.Binding);
                    break;
            }
        }
        if (moved && moveTo != _pointer)
        {
            Start(frame, "move");
            Point(moveTo);
            End();
        }
        if (anyAxis)
        {
            WriteAxes(frame);
        }
        if (++_framesSinceFlush >= FlushEveryFrames)
        {
            _framesSinceFlush = 0;
            _writer.Flush();
        }
    }

    private void WriteAxes(int frame)
    {
        bool started = false;
        for (int i = 0; i < _axes.Length; i++)
        {
            if (!_axisChanged[i])
            {
                continue;
            }
            _axisChanged[i] = false;
            if (_pendingAxes[i] == _axes[i])
            {
                continue;
            }
            _axes[i] = _pendingAxes[i];
            if (!started)
            {
                Start(frame, "pad");
                started = true;
            }
            Word(InputNames.Of((PadAxis)i));
            Number(_axes[i]);
        }
        if (started)
        {
            End();
        }
    }

    /// <summary>Ends the script with the time the run stopped at (its frame count), so a replay stops there too.</summary>
    public void Finish(int frameCount)
    {
        if (_finished)
        {
            return;
        }
        _finished = true;
        Line(Math.Max(_lastFrame, frameCount), "end");
        _writer.Flush();
    }

    /// <summary>Stops recording and closes the writer (a script not finished has no end line).</summary>
    public void Dispose()
    {
        _finished = true;
        _writer.Dispose();
    }

    private void Edge(int frame, string device, string name, bool down)
    {
        Start(frame, device);
        Word(name);
        Word(down ? "down" : "up");
        End();
    }

    private void BindLine(int frame, InputAction action, ActionBinding binding)
    {
        Start(frame, "bind");
        Word(InputBindings.NameOf(action));
        foreach (var key in (ReadOnlySpan<Key>)[binding.Key1, binding.Key2])
        {
            if (key != Key.None)
            {
                Word(InputNames.Of(key));
            }
        }
        Word("pad");
        if (binding.Pad1 is not { } first)
        {
            Word("none");
        }
        else
        {
            Word(InputNames.Of(first));
            if (binding.Pad2 is { } second)
            {
                Word(InputNames.Of(second));
            }
        }
        End();
    }

    private void Line(int frame, string words)
    {
        Start(frame, words);
        End();
    }

    private void Start(int frame, string word)
    {
        ScriptTime.TryFormat(frame, _line, out _length);
        Word(word);
    }

    private void Word(string word)
    {
        _line[_length++] = ' ';
        word.AsSpan().CopyTo(_line.AsSpan(_length));
        _length += word.Length;
    }

    private void Point(Vector2 p)
    {
        _pointer = p;
        Number(p.X);
        Number(p.Y);
    }

    // The shortest text that reads back as the same value.
    private void Number<T>(T v)
        where T : ISpanFormattable
    {
        _line[_length++] = ' ';
        v.TryFormat(_line.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    private void End()
    {
        _line[_length++] = '\n';
        _writer.Write(_line.AsSpan(0, _length));
        _length = 0;
    }
}
