using Elemorph.Engine.Hosting;

#pragma warning disable IDE0130 // A part of Component, kept with the runtime it hands out.
namespace Elemorph.Engine.Scenes;
#pragma warning restore IDE0130

// The whole runtime, for game code that has not moved onto the narrow accessors yet. It is
// declared here, with the runtime, so that the scenes never name the runtime: nothing in the
// engine outside this folder uses it.
public abstract partial class Component
{
    /// <summary>The runtime that owns the scene. Prefer the narrow accessors (<see cref="Clock"/>, <see cref="Scenes"/>, the services' own accessors).</summary>
    public Runtime Runtime => (Runtime)SceneObject.Context.Owner;
}
