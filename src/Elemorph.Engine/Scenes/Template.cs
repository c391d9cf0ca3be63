using System.Numerics;

namespace Elemorph.Engine.Scenes;

/// <summary>
/// A recipe for an object tree (what other engines call a prefab). Instantiating it builds a
/// fresh copy inside a build batch, so every component's fields are wired before any created
/// hook runs. Content names templates; a fixed registry in the game maps names to recipes.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, Transform?, SceneObject> _build;

    /// <param name="name">Shown in logs and scene dumps.</param>
    /// <param name="build">Builds the tree under the given parent (or as a root) with its own local placement.</param>
    public Template(string name, Func<Scene, Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name, for logs and scene dumps.</summary>
    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> (or as a root) with the template's own local placement.</summary>
    public SceneObject Instantiate(Scene scene, Transform? parent = null)
    {
        using (scene.Context.Enter())
        using (scene.Context.Components.Batch())
        {
            return _build(scene, parent);
        }
    }

    /// <summary>Builds a copy at a world position and rotation.</summary>
    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (scene.Context.Enter())
        using (scene.Context.Components.Batch())
        {
            var obj = _build(scene, parent);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            return obj;
        }
    }

    /// <summary>The template's name, for logs.</summary>
    public override string ToString() => $"Template '{Name}'";
}
