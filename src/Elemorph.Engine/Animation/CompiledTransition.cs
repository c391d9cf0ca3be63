/*
 * Describes one transition; record equality compares the Conditions array by reference, not
 * contents.
 */
namespace Elemorph.Engine.Animation;

internal sealed record CompiledTransition(int To, (int Parameter, bool Value)[] Conditions, bool HasExitTime, float ExitTime, float Duration);
