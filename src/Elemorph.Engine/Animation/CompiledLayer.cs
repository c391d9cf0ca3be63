/*
 * Holds one animation layer as plain mutable data, its states in an array beside int lookups by
 * name and by hash.
 */
namespace Elemorph.Engine.Animation;

internal sealed class CompiledLayer
{
    public string Name = "";
    public float Weight = 1f;
    public CompiledState[] States = [];
    /// <summary>
    /// Ordinal comparison is case-sensitive: "Run" and "run" are two keys.
    /// </summary>
    public Dictionary<string, int> StateByName = new(StringComparer.Ordinal);
    public Dictionary<int, int> StateByHash = [];
    public int DefaultState;
    public CompiledTransition[] AnyTransitions = [];
    public CompiledTransition[][] TransitionsFrom = [];
}
