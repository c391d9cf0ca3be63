using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Cameras;

/// <summary>
/// A camera pose the main camera can take: placed at <see cref="Follow"/> plus a world offset
/// (or at its own transform) and turned toward <see cref="LookAt"/> (or its own rotation). The
/// active one with the highest priority is live; a change of live camera blends the main camera.
/// </summary>
public sealed class VirtualCamera : Component
{
    private int _priority = 10;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value)
            {
                return;
            }
            _priority = value;
            // A changed priority counts as "made live" when breaking ties.
            if (SceneObject is not null)
            {
                ActivationStamp = this.Cameras.NextStamp();
            }
        }
    }

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from <see cref="Follow"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 6, -8);

    /// <summary>World-space offset added to the look-at target.</summary>
    public Vector3 LookAtOffset { get; set; }

    public float FieldOfView { get; set; } = 60f;

    /// <summary>Seconds the camera takes to catch up with its target (roughly); 0 follows rigidly.</summary>
    public float Damping { get; set; }

    internal int ActivationStamp { get; set; }

    internal bool HasState { get; set; }

    internal Vector3 StatePosition { get; set; }

    protected internal override void OnEnable()
    {
        ActivationStamp = this.Cameras.NextStamp();
        HasState = false;
        this.Cameras.Register(this);
    }

    protected internal override void OnDisable() => this.Cameras.Unregister(this);
}
