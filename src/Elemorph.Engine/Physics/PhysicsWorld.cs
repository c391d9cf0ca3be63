using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>The physics of one scene: bodies, colliders, triggers and queries. Disposed with its scene.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    internal void Step(float deltaTime)
    {
        StepCore(deltaTime);
    }

    partial void StepCore(float deltaTime);

    partial void DisposeCore();

    public void Dispose()
    {
        DisposeCore();
    }
}
