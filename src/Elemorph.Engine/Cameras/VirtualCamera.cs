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

    /// <summary>Of the active virtual cameras the highest priority is live; a change counts as being made live for ties.</summary>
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

    /// <summary>The transform to follow at <see cref="FollowOffset"/>; none keeps the camera at its own transform.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The transform to look at (plus <see cref="LookAtOffset"/>); none keeps the camera's own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from <see cref="Follow"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 6, -8);

    /// <summary>World-space offset added to the look-at target.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Vertical field of view in degrees the main camera takes while this one is live.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// Least distance kept from the look-at target, in units of that target's scale (0 keeps
    /// none): the camera is pushed back out rather than put inside what it looks at.
    /// </summary>
    public float MinTargetDistance { get; set; }

    /// <summary>World height the camera never goes below, so it stays above the floor.</summary>
    public float MinHeight { get; set; } = float.NegativeInfinity;

    /// <summary>Seconds the camera takes to catch up with its target (roughly); 0 follows rigidly.</summary>
    public float Damping { get; set; }

    internal int ActivationStamp { get; set; }

    internal bool HasState { get; set; }

    internal Vector3 StatePosition { get; set; }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        ActivationStamp = this.Cameras.NextStamp();
        HasState = false;
        this.Cameras.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => this.Cameras.Unregister(this);
}
