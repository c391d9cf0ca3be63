namespace Elemorph.Engine.Scenes;

/// <summary>
/// The one test game code uses for "is this reference set": a destroyed object, component or
/// transform reads as unset, although its fields stay readable.
/// </summary>
public static class Liveness
{
    /// <summary>True for an object that is set and not destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True for a component that is set, not destroyed, and on an object that is not destroyed.</summary>
    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed && !component.SceneObject.IsDestroyed;

    /// <summary>True for a transform that is set and whose object is not destroyed.</summary>
    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;

    /// <summary>The reference itself when alive, otherwise null; handy before a null-conditional call.</summary>
    public static T? Live<T>(this T? component) where T : Component => component.IsAlive() ? component : null;
}
