namespace Elemorph.Engine.Scenes;

/// <summary>
/// The one test game code uses for "is this reference set": a destroyed object, component or
/// transform reads as unset, although its fields stay readable.
/// </summary>
public static class Liveness
{
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed && !component.SceneObject.IsDestroyed;

    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;

    /// <summary>The reference itself when alive, otherwise null; handy before a null-conditional call.</summary>
    public static T? Live<T>(this T? component) where T : Component => component.IsAlive() ? component : null;
}
