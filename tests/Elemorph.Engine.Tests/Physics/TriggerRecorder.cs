using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tests.Physics;

/// <summary>Counts trigger entries an object's components receive, by the other collider's object name.</summary>
public sealed class TriggerRecorder : Component, ITriggerReceiver
{
    public List<string> Entries { get; } = [];

    public Action<Collider>? OnEnter { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        Entries.Add(other.Name);
        OnEnter?.Invoke(other);
    }
}
