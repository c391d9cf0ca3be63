/*
 * Turns the text of an input script into an InputScript, or throws an InputScriptException at the
 * first fault. A fresh Parser goes through the text once, top to bottom: Run strips comments and
 * blank lines, then hands each line to Header or Event by its first character. Event turns the
 * stamp into a frame and appends one or more events to a shared list. The parser's fields carry
 * what later lines are checked against: the last time, what is held down, the header lines seen
 * and the bindings so far. Lines must therefore be handled in file order, with _line set before
 * any other work on them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace Elemorph.Engine.Input.Scripts;

/// <summary>
/// Reads input scripts: one event a line, <c>TIME EVENT ...</c>, with <c>#</c> starting a comment
/// and an optional header (<c>version</c>, <c>seed</c>, <c>level</c>, a <c>bind</c> line per action)
/// before the first event. Every fault is refused with the line and what is wrong, before anything runs.
/// </summary>
public static class InputScriptReader
{
    /// <summary>Reads a script file; a file that cannot be read is refused like a bad line.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(path, 0, $"cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a whole script; <paramref name="source"/> names it in messages. Any fault throws an <see cref="InputScriptException"/> naming its line.</summary>
    public static InputScript Parse(string text, string source) => new Parser(source).Run(text);

    /// <summary>
    /// Holds the state of a single parse. Nothing resets the fields, so each text needs its own
    /// instance, as Parse gives it.
    /// </summary>
    private sealed class Parser(string source)
    {
        /// <summary>
        /// Frames here never decrease, because Event refuses a time earlier than the last.
        /// InputReplay depends on that: it stops queueing at the first event whose frame is still
        /// to come.
        /// </summary>
        private readonly List<ScriptedEvent> _events = [];
        /// <summary>
        /// Maps a header word to the line that gave it, for the "given twice" message. Bind lines
        /// are keyed with their action, like "bind moveup", so different actions don't clash.
        /// </summary>
        private readonly Dictionary<string, int> _headerLines = [];
        /// <summary>
        /// The keys held at this point of the script, each with the line that pressed it. An absent
        /// entry means the key is up.
        /// </summary>
        private readonly Dictionary<Key, int> _keysDown = [];
        private readonly Dictionary<PadButton, int> _buttonsDown = [];
        private string? _version;
        private ulong? _seed;
        private int? _level;
        /// <summary>
        /// The bindings as of the current line: header binds and timed binds both build on them,
        /// starting from the defaults.
        /// </summary>
        private InputBindings _bindings = InputBindings.Defaults;
        /// <summary>
        /// The bindings as they stood just before the first timed bind, or null while there has
        /// been none. This relies on With returning a new set and leaving the old one as it was.
        /// </summary>
        private InputBindings? _startBindings;
        private int? _endFrame;
        private int _endLine;
        /// <summary>
        /// The line of the press that is still held, or 0 while the pointer is up. Lines count from
        /// 1, so 0 can't be a real press.
        /// </summary>
        private int _pointerDownLine;
        /// <summary>
        /// Starts below every valid stamp, so a first event at 0 passes the order check. A value of
        /// 0 or more also tells Header that the events have begun.
        /// </summary>
        private decimal _lastTime = -1m;
        private int _line;

        public InputScript Run(string text)
        {
            // Splitting on the line feed alone is enough for Windows line ends too: the carriage
            // return left behind is a word separator below and is trimmed from the version.
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                _line = i + 1;
                string body = lines[i];
                int hash = body.IndexOf('#', StringComparison.Ordinal);
                // The cut is made before anything else looks at the line, so a # can't be part of
                // any value: "version 1.2 # beta" gives "1.2".
                if (hash >= 0)
                {
                    body = body[..hash];
                }
                var words = body.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
                if (words.Length == 0)
                {
                    continue;
                }
                // Checked after blank and comment lines are skipped, so those may still follow the
                // end line.
                if (_endFrame is not null)
                {
                    Fail($"nothing may follow 'end' (line {_endLine})");
                }
                if (LooksLikeTime(words[0]))
                {
                    Event(words);
                }
                else
                {
                    Header(words, body);
                }
            }
            // With a timed bind in the script, the snapshot is passed on in place of the final
            // bindings; otherwise a replay would start with changes that belong to later frames.
            return new InputScript(source, _events, _version, _seed, _level, _endFrame, _startBindings ?? _bindings);
        }

        /// <summary>
        /// A sign counts as a time although ScriptTime.TryParse refuses it, so "-1 down 0 0" is
        /// reported as a bad time and not as an unknown header word. The index is in range because
        /// the split drops empty words.
        /// </summary>
        private static bool LooksLikeTime(string word) => char.IsAsciiDigit(word[0]) || word[0] is '.' or '-' or '+';

        private void Header(string[] words, string body)
        {
            string word = words[0].ToLowerInvariant();
            if (word is not ("version" or "seed" or "level" or "bind"))
            {
                Fail($"'{words[0]}' is neither a time in seconds nor a header line (version, seed, level, bind)");
            }
            // The test includes 0 because a first event stamped 0 leaves _lastTime at exactly 0.
            if (_lastTime >= 0m)
            {
                Fail($"the header line '{word}' must come before the first event");
            }
            if (word == "bind")
            {
                // One line per action; the word after 'bind' names it.
                word = "bind " + (words.Length > 1 ? words[1].ToLowerInvariant() : "");
                if (_headerLines.TryGetValue(word, out int bound))
                {
                    Fail($"'{word}' is given twice (first at line {bound})");
                }
                _headerLines[word] = _line;
                Bind(words, 1);
                return;
            }
            if (_headerLines.TryGetValue(word, out int first))
            {
                Fail($"'{word}' is given twice (first at line {first})");
            }
            _headerLines[word] = _line;
            switch (word)
            {
                case "version":
                    // Taken from the line and not from the words, so spaces inside the version
                    // survive: "version 1.0 beta" gives "1.0 beta".
                    string value = body.Trim()[words[0].Length..].Trim();
                    if (value.Length == 0)
                    {
                        Fail("version needs the game's version");
                    }
                    _version = value;
                    break;
                case "seed":
                    Count(words, 2, "seed needs one whole number");
                    // NumberStyles.None admits digits only; a sign, a separator or a number too
                    // large for ulong makes the parse fail.
                    if (!ulong.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    {
                        Fail($"seed needs a whole number, got '{words[1]}'");
                    }
                    _seed = seed;
                    break;
                // Only "level" gets here: other words were refused above, and bind has already
                // returned.
                default:
                    Count(words, 2, "level needs one whole number");
                    if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                    {
                        Fail($"level needs a whole number from 0 up, got '{words[1]}'");
                    }
                    _level = level;
                    break;
            }
        }

        private void Event(string[] words)
        {
            if (!ScriptTime.TryParse(words[0], out decimal time))
            {
                Fail($"'{words[0]}' is not a time: seconds from 0 to {ScriptTime.MaxSeconds}, like 1.5");
            }
            // Compares the stamps, not the frames. 1.01 followed by 1.005 is refused though both
            // fall in frame 61 (60.6 and 60.3 rounded up); equal stamps are allowed and keep their
            // file order.
            if (time < _lastTime)
            {
                Fail($"time {words[0]} is before the previous event's {_lastTime.ToString(CultureInfo.InvariantCulture)} (events go in time order)");
            }
            _lastTime = time;
            // Fits an int easily: the longest stamp, 86400 s, is frame 5184000.
            int frame = ScriptTime.FrameOf(time);
            if (words.Length < 2)
            {
                Fail($"time {words[0]} has no event (down, move, up, key, pad, taken, screen, focus, pause, bind, end)");
            }
            string what = words[1].ToLowerInvariant();
            switch (what)
            {
                case "down" or "move" or "up":
                    Pointer(frame, what, words);
                    break;
                case "key":
                    KeyLine(frame, words);
                    break;
                case "pad":
                    Pad(frame, words);
                    break;
                case "taken":
                    Count(words, 2, "taken takes no values");
                    Add(frame, InputEvent.PointerTaken());
                    break;
                case "screen":
                    Count(words, 4, "screen needs a width and a height in pixels");
                    Add(frame, InputEvent.Screen(Size(words[2], "width"), Size(words[3], "height")));
                    break;
                case "focus":
                    // Choice returns true for the first word it is given, so "focus lost" passes
                    // true, and "pause on" below does the same.
                    Add(frame, InputEvent.Focus(Choice(words, "focus", "lost", "back")));
                    break;
                case "pause":
                    Add(frame, InputEvent.Hold(Choice(words, "pause", "on", "off")));
                    break;
                case "bind":
                    // The bindings the run started with are the header's; these change them from here.
                    _startBindings ??= _bindings;
                    // The action is word 2 here, after the time and "bind"; in the header it is
                    // word 1. The event carries only the changed action and its new binding.
                    var (action, binding) = Bind(words, 2);
                    Add(frame, InputEvent.Bind(action, binding));
                    break;
                case "end":
                    Count(words, 2, "end takes no values");
                    // Adds no event: the frame goes into EndFrame, and having it set is what makes
                    // Run refuse further lines.
                    _endFrame = frame;
                    _endLine = _line;
                    break;
                default:
                    Fail($"unknown event '{words[1]}' (down, move, up, key, pad, taken, screen, focus, pause, bind, end)");
                    // The compiler still wants this break, since DoesNotReturn informs null
                    // analysis but not reachability.
                    break;
            }
        }

        /// <summary>Reads <c>bind ACTION KEYS... [pad BUTTONS...]</c> from word <paramref name="at"/> on and applies it to the bindings read so far.</summary>
        private (InputAction Action, ActionBinding Binding) Bind(string[] words, int at)
        {
            // Asks for the action and at least one word after it: three words in a header line,
            // four in an event line.
            if (words.Length < at + 2)
            {
                Fail($"bind needs an action ({InputBindings.ActionList}) and its keys, like 'bind moveup W Up pad dpadup'");
            }
            if (!InputBindings.TryParseAction(words[at], out var action))
            {
                Fail($"unknown action '{words[at]}' (actions: {InputBindings.ActionList})");
            }
            // The action's current binding goes in with the words, so a later bind is read against
            // the result of earlier ones.
            if (!InputBindings.TryParse(words[(at + 1)..], _bindings[action], out var binding, out string? problem))
            {
                Fail($"bind {InputBindings.NameOf(action)}: {problem}");
            }
            _bindings = _bindings.With(action, binding);
            return (action, binding);
        }

        private void Pointer(int frame, string what, string[] words)
        {
            Count(words, 4, $"{what} needs X and Y in reference pixels");
            var p = new Vector2(Coordinate(words[2], "X"), Coordinate(words[3], "Y"));
            if (what == "down")
            {
                if (_pointerDownLine > 0)
                {
                    Fail($"down while the pointer is already down (since line {_pointerDownLine})");
                }
                _pointerDownLine = _line;
                Add(frame, InputEvent.PointerDown(p));
            }
            else if (what == "up")
            {
                if (_pointerDownLine == 0)
                {
                    Fail("up while the pointer is not down");
                }
                _pointerDownLine = 0;
                Add(frame, InputEvent.PointerUp(p));
            }
            else
            {
                // A move is accepted whether or not the pointer is down, and leaves that state
                // alone.
                Add(frame, InputEvent.PointerMove(p));
            }
        }

        private void KeyLine(int frame, string[] words)
        {
            Count(words, 4, "key needs a key name and down or up, like 'key W down'");
            if (!InputNames.TryParseKey(words[2], out var key))
            {
                Fail($"unknown key '{words[2]}' (keys: {InputNames.KeyList})");
            }
            bool down = Choice(words[3], "key", "down", "up");
            Track(_keysDown, key, $"key {InputNames.Of(key)}", down);
            Add(frame, down ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
        }

        /// <summary>A press must find its key or button up, a release must find it down.</summary>
        private void Track<T>(Dictionary<T, int> held, T what, string name, bool down)
            where T : notnull
        {
            if (down && held.TryGetValue(what, out int since))
            {
                Fail($"{name} down while it is already down (since line {since})");
            }
            // Remove both tests and clears the entry, so a second release in a row fails here.
            if (!down && !held.Remove(what))
            {
                Fail($"{name} up while it is not down");
            }
            if (down)
            {
                held[what] = _line;
            }
        }

        private void Pad(int frame, string[] words)
        {
            // The time and "pad" take two words and each pair two more, so a valid line has an
            // even count of at least 4.
            if (words.Length < 4 || words.Length % 2 != 0)
            {
                Fail("pad needs pairs of a name and a value, like 'pad leftx 0.5 lefty -1' or 'pad a down'");
            }
            // Each pair becomes its own event in the same frame: "1.5 pad leftx 0.5 lefty -1" adds
            // two at frame 90. Axis names are tried before button names.
            for (int i = 2; i < words.Length; i += 2)
            {
                string name = words[i];
                string value = words[i + 1];
                if (InputNames.TryParseAxis(name, out var axis))
                {
                    // The range test is written as a negated match so that NaN, which fails every
                    // comparison, is refused as well.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v is >= -1f and <= 1f))
                    {
                        Fail($"pad {InputNames.Of(axis)} needs a value from -1 to 1, got '{value}'");
                    }
                    Add(frame, InputEvent.PadAxisMoved(axis, v));
                }
                else if (InputNames.TryParseButton(name, out var button))
                {
                    string b = $"pad {InputNames.Of(button)}";
                    bool down = Choice(value, b, "down", "up");
                    Track(_buttonsDown, button, b, down);
                    Add(frame, down ? InputEvent.PadButtonDown(button) : InputEvent.PadButtonUp(button));
                }
                else
                {
                    Fail($"unknown gamepad axis or button '{name}' (axes: {InputNames.AxisList}; buttons: {InputNames.ButtonList})");
                }
            }
        }

        private float Coordinate(string word, string axis)
        {
            // IsFinite is needed for NaN, which would slip past the size test because its
            // comparison is false. The limit itself, 100000 either way, is accepted.
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || Math.Abs(v) > 100_000f)
            {
                Fail($"{axis} must be a number of reference pixels, got '{word}'");
            }
            return v;
        }

        private int Size(string word, string what)
        {
            if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v is < 1 or > 16384)
            {
                Fail($"screen {what} must be a whole number of pixels from 1 to 16384, got '{word}'");
            }
            return v;
        }

        /// <summary>
        /// For events whose choice is the third and last word; key and pad lines have theirs
        /// elsewhere and call the overload below directly.
        /// </summary>
        private bool Choice(string[] words, string what, string yes, string no)
        {
            Count(words, 3, $"{what} needs {yes} or {no}");
            return Choice(words[2], what, yes, no);
        }

        private bool Choice(string word, string what, string yes, string no)
        {
            if (word.Equals(yes, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
            if (!word.Equals(no, StringComparison.OrdinalIgnoreCase))
            {
                Fail($"{what} needs {yes} or {no}, got '{word}'");
            }
            return false;
        }

        /// <summary>
        /// The count includes the time and the event name, or the header word, so "screen" with its
        /// two sizes asks for 4.
        /// </summary>
        private void Count(string[] words, int count, string message)
        {
            if (words.Length != count)
            {
                Fail(words.Length > count ? $"{message}; too many values" : message);
            }
        }

        /// <summary>
        /// Stamps the event with the current line, so Run must have moved _line on first.
        /// </summary>
        private void Add(int frame, InputEvent e) => _events.Add(new ScriptedEvent(frame, e, _line));

        /// <summary>
        /// The attribute lets null analysis treat values as checked after a failing branch, such as
        /// the binding in Bind. Callers go on without a return, so this must always throw.
        /// </summary>
        [DoesNotReturn]
        private void Fail(string problem) => throw new InputScriptException(source, _line, problem);
    }
}
