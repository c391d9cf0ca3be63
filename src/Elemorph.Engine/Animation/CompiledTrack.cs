/*
 * Ties one curve to one property of a part, identified by number.
 */
using Elemorph.Engine.Mathematics;

namespace Elemorph.Engine.Animation;

internal readonly record struct CompiledTrack(int Part, AnimatedProperty Property, Curve Curve);
