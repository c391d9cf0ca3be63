/*
 * Moves each layer's clock on, fires the events it passed, takes at most one transition per layer,
 * then writes one blended pose to the parts. Sample drives it: Bind on first use, AdvanceLayer for
 * each layer, then Pose, which sums the layers through Accumulate and hands living parts to Write.
 * Progress is kept per layer in _layers, and part data in arrays that share one part index with
 * the compiled tracks and masks. Event receivers may call back into the animator, so its state is
 * checked again after each dispatch.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Animation;

/// <summary>The per-frame work: advance, fire events, take transitions, then pose the parts.</summary>
public sealed partial class Animator
{
    internal void Sample(float dt)
    {
        if (_compiled is null)
        {
            return;
        }
        if (!_bound)
        {
            Bind();
        }
        // Held so the loop can tell that a receiver set another controller. The new one's parts
        // are not bound yet, so this pass must end without posing.
        var compiled = _compiled;
        for (int li = 0; li < _layers.Length; li++)
        {
            AdvanceLayer(li, dt);
            if (!ReferenceEquals(compiled, _compiled) || !this.IsAlive() || !Enabled)
            {
                // A receiver swapped the controller, destroyed or disabled us.
                return;
            }
        }
        Pose();
    }

    /// <summary>
    /// State, clock and fade move first, then events, then transitions, so an event is still fired
    /// when its state is left in the same step.
    /// </summary>
    private void AdvanceLayer(int li, float dt)
    {
        var layer = _compiled!.Layers[li];
        ref var l = ref _layers[li];
        if (l.State < 0)
        {
            return;
        }
        var state = layer.States[l.State];
        float step = dt * Speed;
        if (l.SkipAdvance)
        {
            l.SkipAdvance = false;
        }
        else
        {
            l.Time += step * state.Speed;
            if (l.FromState >= 0)
            {
                l.FromTime += step * layer.States[l.FromState].Speed;
                // The fade runs on dt alone, not on Speed: a 0.2 s crossfade takes 0.2 s even
                // while the clips play at double speed.
                l.FadeElapsed += dt;
            }
        }
        // Ending the fade here means Pose divides by FadeDuration only while FadeElapsed is still
        // below it.
        if (l.FromState >= 0 && l.FadeElapsed >= l.FadeDuration)
        {
            l.FromState = -1;
        }
        // Not wrapped for loops: time 5 in a 2 s clip gives 2.5, halfway through the third pass.
        float now = l.Time / state.Length;
        float previous = l.PreviousNormalized;
        bool inclusive = l.FireInclusive;
        // Stored before firing, because a receiver may call Play. Enter then sets these same
        // fields, and writing them afterwards would undo its start point.
        l.PreviousNormalized = now;
        l.FireInclusive = false;
        if (state.Events.Length > 0 && !FireEvents(li, state, previous, now, inclusive))
        {
            // The state and time read above no longer describe the layer, so testing transitions
            // with them would be wrong.
            return;
        }
        CheckTransitions(li, layer, now);
    }

    /// <summary>Fires the events passed between two normalised times; false if a receiver moved the layer meanwhile.</summary>
    private bool FireEvents(int li, CompiledState state, float from, float to, bool inclusive)
    {
        // Time that runs backwards fires nothing. Equal times go on, so an event at the exact
        // start of a Play still fires.
        if (to < from)
        {
            return true;
        }
        // Enter raises this count on each call, so even a restart of the same state is noticed.
        int entries = _layers[li].Entries;
        // A looping step from 0.9 to 1.2 walks passes 0 and 1: an event at 0.95 fires in pass 0,
        // and one at 0.1 fires in pass 1 as 1.1.
        int firstPass = state.Loop ? (int)MathF.Floor(from) : 0;
        int lastPass = state.Loop ? (int)MathF.Floor(to) : 0;
        // A huge step over many passes fires each event a few times at most, not thousands.
        if (lastPass - firstPass > 4)
        {
            // Keeps the last five passes: a step from 0.5 to 10.2 walks passes 6 to 10.
            firstPass = lastPass - 4;
        }
        var events = state.Events;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                float at = pass + events[i].NormalizedTime;
                // The start is left out and the end included, so an event at 0.5 fires in the step
                // 0 to 0.5 and not again in 0.5 to 1. Only the first step after Enter includes its
                // start.
                bool after = inclusive ? at >= from : at > from;
                if (after && at <= to)
                {
                    Dispatch(events[i]);
                    if (_layers.Length <= li || _layers[li].Entries != entries || !this.IsAlive() || !IsActiveAndEnabled)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Each receiver and the handler has its own catch, so one that throws does not keep the event
    /// from the rest. Delivery goes on even if a receiver changes the state; FireEvents looks at
    /// that afterwards.
    /// </summary>
    private void Dispatch(AnimationEvent e)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IAnimationEventReceiver receiver && c.IsActiveAndEnabled)
            {
                try
                {
                    receiver.OnAnimationEvent(e);
                }
                catch (Exception ex)
                {
                    c.ReportError("OnAnimationEvent", ex);
                }
            }
        }
        if (EventFired is { } handler)
        {
            try
            {
                handler(e);
            }
            catch (Exception ex)
            {
                ReportError("animation event handler", ex);
            }
        }
    }

    /// <summary>
    /// The first transition that holds wins: any-state ones first, then those of the current state,
    /// each in list order.
    /// </summary>
    private void CheckTransitions(int li, CompiledLayer layer, float normalized)
    {
        int current = _layers[li].State;
        var any = layer.AnyTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            // An any-state transition into the state we are in would restart it every frame.
            if (any[i].To != current && Holds(any[i], normalized))
            {
                // Enter sets FadeElapsed to 0, so this frame's pose still gives the old state the
                // full weight when there is a crossfade. A fade already running is replaced, and
                // its older source state drops out at once.
                Enter(li, any[i].To, 0f, any[i].Duration, fromPlay: false);
                return;
            }
        }
        var own = layer.TransitionsFrom[current];
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(own[i], normalized))
            {
                Enter(li, own[i].To, 0f, own[i].Duration, fromPlay: false);
                return;
            }
        }
    }

    /// <summary>
    /// With no conditions and no exit time this holds at once. The time is not wrapped, so an exit
    /// time of 1 on a loop holds from the end of the first pass onwards. Testing a bool does not
    /// reset it.
    /// </summary>
    private bool Holds(CompiledTransition t, float normalized)
    {
        if (t.HasExitTime && normalized < t.ExitTime)
        {
            return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (_bools[conditions[i].Parameter] != conditions[i].Value)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Takes the parts' current local transforms as the bind pose, so it must run before the first
    /// Write. Running it again on a posed model would make the animated pose the new rest.
    /// </summary>
    private void Bind()
    {
        _bound = true;
        var paths = _compiled!.PartPaths;
        for (int i = 0; i < paths.Length; i++)
        {
            var part = paths[i].Length == 0 ? SceneObject : SceneObject.FindChild(paths[i]);
            // One controller serves models with different parts (a stage without wings): a track
            // whose part this model lacks simply drives nothing.
            if (part is null)
            {
                _parts[i] = null;
                continue;
            }
            var t = part.Transform;
            _parts[i] = t;
            _bindPosition[i] = t.LocalPosition;
            _bindEuler[i] = t.LocalEulerAngles;
            _bindScale[i] = t.LocalScale;
        }
    }

    /// <summary>
    /// Writes neutral offsets, which gives back the bind values on the driven channels. The
    /// Controller setter calls it before replacing _compiled, since Write needs the masks that
    /// belong to these parts.
    /// </summary>
    private void RestoreBindPose()
    {
        if (!_bound || _compiled is null)
        {
            return;
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].IsAlive())
            {
                _positionOffset[i] = Vector3.Zero;
                _rotationOffset[i] = Vector3.Zero;
                _scaleFactor[i] = Vector3.One;
                Write(i);
            }
        }
        _bound = false;
    }

    /// <summary>
    /// Starts from neutral values each time, so nothing builds up between frames, and a driven
    /// channel returns to its bind value when no layer adds to it.
    /// </summary>
    private void Pose()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            _positionOffset[i] = Vector3.Zero;
            _rotationOffset[i] = Vector3.Zero;
            _scaleFactor[i] = Vector3.One;
        }
        var layers = _compiled!.Layers;
        for (int li = 0; li < _layers.Length; li++)
        {
            ref var l = ref _layers[li];
            if (l.State < 0 || l.Weight == 0f)
            {
                continue;
            }
            var states = layers[li].States;
            if (l.FromState >= 0)
            {
                // At 0.05 s of a 0.2 s fade f is 0.25: the old state gets 0.75 of the layer's
                // weight and the new one 0.25.
                float f = MathUtil.Clamp01(l.FadeElapsed / l.FadeDuration);
                Accumulate(states[l.FromState], l.FromTime, l.Weight * (1f - f));
                Accumulate(states[l.State], l.Time, l.Weight * f);
            }
            else
            {
                Accumulate(states[l.State], l.Time, l.Weight);
            }
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].IsAlive())
            {
                Write(i);
            }
        }
    }

    /// <summary>
    /// Adds one state's curves to the part totals: offsets are summed, scale factors multiplied.
    /// </summary>
    private void Accumulate(CompiledState state, float time, float weight)
    {
        if (state.Tracks.Length == 0 || weight == 0f)
        {
            return;
        }
        float clipTime;
        if (state.Loop)
        {
            clipTime = time % state.Length;
            // The remainder keeps the sign of the time: -0.5 in a 2 s clip stays -0.5 and becomes
            // 1.5 here.
            if (clipTime < 0f)
            {
                clipTime += state.Length;
            }
        }
        else
        {
            // A clip that does not loop holds its last pose once its time passes the end.
            clipTime = Math.Clamp(time, 0f, state.Length);
        }
        var tracks = state.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            float v = track.Curve.Evaluate(clipTime);
            int p = track.Part;
            // Weight moves a scale factor towards 1, its rest, not towards 0: a value of 1.5 at
            // weight 0.5 gives 1.25.
            float s = 1f + (v - 1f) * weight;
            switch (track.Property)
            {
                case AnimatedProperty.PositionX:
                    _positionOffset[p].X += v * weight;
                    break;
                case AnimatedProperty.PositionY:
                    _positionOffset[p].Y += v * weight;
                    break;
                case AnimatedProperty.PositionZ:
                    _positionOffset[p].Z += v * weight;
                    break;
                case AnimatedProperty.RotationX:
                    _rotationOffset[p].X += v * weight;
                    break;
                case AnimatedProperty.RotationY:
                    _rotationOffset[p].Y += v * weight;
                    break;
                case AnimatedProperty.RotationZ:
                    _rotationOffset[p].Z += v * weight;
                    break;
                case AnimatedProperty.ScaleX:
                    _scaleFactor[p].X *= s;
                    break;
                case AnimatedProperty.ScaleY:
                    _scaleFactor[p].Y *= s;
                    break;
                case AnimatedProperty.ScaleZ:
                    _scaleFactor[p].Z *= s;
                    break;
                case AnimatedProperty.ScaleUniform:
                    _scaleFactor[p] *= s;
                    break;
            }
        }
    }

    /// <summary>
    /// Sets only the channels in the part's mask, computed from the bind values and not from the
    /// last pose. Other axes keep what other code gave them, which is why position and scale are
    /// read first.
    /// </summary>
    private void Write(int i)
    {
        var t = _parts[i]!;
        var mask = _compiled!.PartMasks[i];
        if ((mask & (PartMask.PositionX | PartMask.PositionY | PartMask.PositionZ)) != 0)
        {
            var p = t.LocalPosition;
            var bind = _bindPosition[i];
            var off = _positionOffset[i];
            if ((mask & PartMask.PositionX) != 0)
            {
                p.X = bind.X + off.X;
            }
            if ((mask & PartMask.PositionY) != 0)
            {
                p.Y = bind.Y + off.Y;
            }
            if ((mask & PartMask.PositionZ) != 0)
            {
                p.Z = bind.Z + off.Z;
            }
            t.LocalPosition = p;
        }
        // One flag covers all three angles, because the rotation is built from them together.
        if ((mask & PartMask.Rotation) != 0)
        {
            var euler = _bindEuler[i] + _rotationOffset[i];
            // The same angles over a turn that nothing else has changed since: writing it again
            // would change nothing but mark the part moved.
            if (euler != _writtenEuler[i] || t.LocalRotation != _writtenRotation[i])
            {
                t.LocalRotation = MathUtil.Euler(euler);
                _writtenEuler[i] = euler;
                // Read back from the part, so the next comparison is with the value the property
                // returns.
                _writtenRotation[i] = t.LocalRotation;
            }
        }
        if ((mask & (PartMask.ScaleX | PartMask.ScaleY | PartMask.ScaleZ)) != 0)
        {
            var s = t.LocalScale;
            var bind = _bindScale[i];
            var f = _scaleFactor[i];
            if ((mask & PartMask.ScaleX) != 0)
            {
                s.X = bind.X * f.X;
            }
            if ((mask & PartMask.ScaleY) != 0)
            {
                s.Y = bind.Y * f.Y;
            }
            if ((mask & PartMask.ScaleZ) != 0)
            {
                s.Z = bind.Z * f.Z;
            }
            t.LocalScale = s;
        }
    }
}
