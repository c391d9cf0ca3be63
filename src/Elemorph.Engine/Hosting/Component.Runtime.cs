using Elemorph.Engine.Hosting;

#pragma warning disable IDE0130 // A part of Component, kept with the runtime it hands out.
namespace Elemorph.Engine.Scenes;
#pragma warning restore IDE0130

// The whole runtime, for what only the runtime knows (the platform). It is internal, so no game
// component can reach past its narrow accessors, and declared here, with the runtime, so that
// the scenes never name the runtime.
public abstract partial class Component
{
    /// <summary>The runtime that owns the scene.</summary>
    internal Runtime Runtime => (Runtime)SceneObject.Context.Owner;
}
