using System.Numerics;

namespace Elemorph.Engine.Scenes;

/// <summary>
/// Copies of a template built ahead of need and parked inactive, so that bringing one in during
/// play costs an activation instead of a build: no new objects, components or buffers in the
/// frame that needs it. Each copy is built active, so its created and enable hooks make their
/// buffers and grow the systems' lists once, and is then parked; its start hook runs when it is
/// taken. Copies come out in the order they were built; once none is left, a copy is built on
/// the spot as before (<see cref="BuiltOnDemand"/> counts those).
/// </summary>
public sealed class TemplateReserve
{
    private readonly Template _template;
    private readonly Queue<SceneObject> _parked;

    /// <param name="template">What the copies are made from.</param>
    /// <param name="capacity">How many copies the reserve expects to hold at most.</param>
    public TemplateReserve(Template template, int capacity = 8)
    {
        _template = template;
        _parked = new Queue<SceneObject>(Math.Max(1, capacity));
    }

    /// <summary>Copies parked and still alive (a parked copy destroyed with its scene drops out when reached).</summary>
    public int Parked => _parked.Count;

    /// <summary>Copies <see cref="Take"/> had to build because the reserve was empty.</summary>
    public int BuiltOnDemand { get; private set; }

    /// <summary>Builds copies in <paramref name="scene"/> until <paramref name="count"/> are parked.</summary>
    public void Fill(Scene scene, int count)
    {
        while (_parked.Count < count)
        {
            var copy = _template.Instantiate(scene);
            copy.SetActive(false);
            _parked.Enqueue(copy);
        }
    }

    /// <summary>A parked copy placed at <paramref name="position"/> and made active, or a new one when none is left.</summary>
    public SceneObject Take(Scene scene, Vector3 position, Quaternion rotation)
    {
        while (_parked.TryDequeue(out var copy))
        {
            if (!copy.IsAlive() || copy.Scene != scene)
            {
                continue;
            }
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.SetActive(true);
            return copy;
        }
        BuiltOnDemand++;
        return _template.Instantiate(scene, position, rotation);
    }
}
