/*
 * Checks an AnimatorController and turns its names into array indexes that the Animator can use
 * each frame. Build indexes the parameters first, since conditions refer to them, then compiles
 * each layer's states before the transitions that link them. CompileState adds to part lists
 * shared by the layers, so a path has one index in the whole controller. Invalid input throws with
 * the place named. AnimatorController keeps the result and animators share it, so it must not be
 * changed during play.
 */
namespace Elemorph.Engine.Animation;

/// <summary>A controller checked once and turned into indexes, so sampling looks nothing up by name.</summary>
internal sealed class CompiledController
{
    /// <summary>
    /// A parameter's position here is also its index in each Animator's _bools.
    /// </summary>
    public string[] Parameters = [];
    public Dictionary<int, int> ParameterByHash = [];
    public string[] PartPaths = [];
    /// <summary>
    /// Parallel to PartPaths: the channels that any clip of the controller drives on that part.
    /// Write leaves the others alone.
    /// </summary>
    public PartMask[] PartMasks = [];
    public CompiledLayer[] Layers = [];

    public static CompiledController Build(AnimatorController source)
    {
        string where = $"animator controller '{source.Name}'";
        var c = new CompiledController { Parameters = [.. source.BoolParameters] };
        for (int i = 0; i < c.Parameters.Length; i++)
        {
            // Keyed by hash, so two different names with the same hash are refused as well.
            if (!c.ParameterByHash.TryAdd(Animator.StringToHash(c.Parameters[i]), i))
            {
                throw new InvalidOperationException($"{where}: parameter '{c.Parameters[i]}' is declared twice.");
            }
        }
        var parts = new List<string>();
        var masks = new List<PartMask>();
        var layers = new CompiledLayer[source.Layers.Count];
        for (int li = 0; li < layers.Length; li++)
        {
            var layer = source.Layers[li];
            string lwhere = $"{where}, layer '{layer.Name}'";
            var cl = new CompiledLayer { Name = layer.Name, Weight = layer.Weight, States = new CompiledState[layer.States.Count] };
            for (int si = 0; si < cl.States.Length; si++)
            {
                var s = layer.States[si];
                if (!cl.StateByName.TryAdd(s.Name, si))
                {
                    throw new InvalidOperationException($"{lwhere}: state '{s.Name}' is declared twice.");
                }
                cl.StateByHash[Animator.StringToHash(s.Name)] = si;
                cl.States[si] = CompileState(s, parts, masks, $"{lwhere}, state '{s.Name}'");
            }
            if (cl.States.Length > 0)
            {
                if (string.IsNullOrEmpty(layer.DefaultState))
                {
                    // With no default named, the layer starts in its first state.
                    cl.DefaultState = 0;
                }
                else if (!cl.StateByName.TryGetValue(layer.DefaultState, out cl.DefaultState))
                {
                    throw new InvalidOperationException($"{lwhere}: default state '{layer.DefaultState}' does not exist.");
                }
            }
            else
            {
                // Setup then leaves the layer's State at -1, and both AdvanceLayer and Pose skip
                // it.
                cl.DefaultState = -1;
            }
            var any = new List<CompiledTransition>();
            var from = new List<CompiledTransition>[cl.States.Length];
            for (int si = 0; si < from.Length; si++)
            {
                // Each state gets a list, even an empty one, so CheckTransitions can index by
                // state without a null test.
                from[si] = [];
            }
            foreach (var tr in layer.Transitions)
            {
                string twhere = $"{lwhere}, transition {tr.From ?? "any state"} -> {tr.To}";
                if (!cl.StateByName.TryGetValue(tr.To, out int to))
                {
                    throw new InvalidOperationException($"{twhere}: state '{tr.To}' does not exist.");
                }
                // A condition on the second declared parameter being true becomes (1, true), and
                // Holds compares _bools[1] with it.
                var conditions = new (int, bool)[tr.Conditions.Count];
                for (int k = 0; k < conditions.Length; k++)
                {
                    var (name, value) = tr.Conditions[k];
                    if (!c.ParameterByHash.TryGetValue(Animator.StringToHash(name), out int p))
                    {
                        throw new InvalidOperationException($"{twhere}: parameter '{name}' is not declared.");
                    }
                    conditions[k] = (p, value);
                }
                // A negative duration becomes 0, which Enter treats as a cut.
                var ct = new CompiledTransition(to, conditions, tr.HasExitTime, tr.ExitTime, MathF.Max(0f, tr.Duration));
                if (tr.From is null)
                {
                    // Splitting the list keeps its order within each group, but any-state
                    // transitions are tried before a state's own, wherever they stood in the
                    // source.
                    any.Add(ct);
                }
                else if (cl.StateByName.TryGetValue(tr.From, out int f))
                {
                    from[f].Add(ct);
                }
                else
                {
                    throw new InvalidOperationException($"{twhere}: state '{tr.From}' does not exist.");
                }
            }
            cl.AnyTransitions = [.. any];
            cl.TransitionsFrom = new CompiledTransition[from.Length][];
            for (int si = 0; si < from.Length; si++)
            {
                cl.TransitionsFrom[si] = [.. from[si]];
            }
            layers[li] = cl;
        }
        c.Layers = layers;
        c.PartPaths = [.. parts];
        c.PartMasks = [.. masks];
        return c;
    }

    /// <summary>
    /// Without a clip only the name and speed are set, and the state adds no parts.
    /// </summary>
    private static CompiledState CompileState(AnimatorState s, List<string> parts, List<PartMask> masks, string where)
    {
        var state = new CompiledState { Name = s.Name, Speed = s.Speed, Clip = s.Clip };
        if (s.Clip is not { } clip)
        {
            return state;
        }
        // Written as a negated test so that NaN fails too; infinity is caught by the second half.
        // Sampling divides by the length and takes remainders with it.
        if (!(clip.Length > 0f) || !float.IsFinite(clip.Length))
        {
            throw new InvalidOperationException($"{where}: clip '{clip.Name}' needs a positive length.");
        }
        state.Length = clip.Length;
        state.Loop = clip.Loop;
        state.Tracks = new CompiledTrack[clip.Tracks.Count];
        for (int i = 0; i < state.Tracks.Length; i++)
        {
            var tr = clip.Tracks[i];
            if (tr.Curve is null)
            {
                throw new InvalidOperationException($"{where}: track {i} of clip '{clip.Name}' has no curve.");
            }
            string path = tr.PartPath ?? "";
            // The same path always gets the same index: if "Jaw" is added first as 0, a "Jaw"
            // track in another clip or layer finds 0 again. The linear search costs only at build
            // time.
            int part = parts.IndexOf(path);
            if (part < 0)
            {
                part = parts.Count;
                parts.Add(path);
                // Added together with the path, so both lists keep the same indexes.
                masks.Add(PartMask.None);
            }
            masks[part] |= MaskOf(tr.Property);
            state.Tracks[i] = new CompiledTrack(part, tr.Property, tr.Curve);
        }
        // Sorted as a copy, so the clip's own list keeps its order. FireEvents walks a pass from
        // front to back and relies on this for firing in time order. The sort is not stable, so
        // events at equal times have no fixed order.
        var events = clip.Events.ToArray();
        Array.Sort(events, static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        state.Events = events;
        return state;
    }

    /// <summary>
    /// The three rotation axes share a flag because Write sets a rotation as a whole. ScaleUniform
    /// takes the last arm and marks all three scale axes; a new enum member would land there too
    /// unless given its own arm.
    /// </summary>
    private static PartMask MaskOf(AnimatedProperty p) => p switch
    {
        AnimatedProperty.PositionX => PartMask.PositionX,
        AnimatedProperty.PositionY => PartMask.PositionY,
        AnimatedProperty.PositionZ => PartMask.PositionZ,
        AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ => PartMask.Rotation,
        AnimatedProperty.ScaleX => PartMask.ScaleX,
        AnimatedProperty.ScaleY => PartMask.ScaleY,
        AnimatedProperty.ScaleZ => PartMask.ScaleZ,
        _ => PartMask.ScaleX | PartMask.ScaleY | PartMask.ScaleZ,
    };
}
