using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tweening;

namespace Elemorph.Game.Players;

public sealed partial class Player
{
    /// <summary>Joystick steering relative to the camera's yaw, with a dead zone per axis.</summary>
    public void CheckForInput()
    {
        if (recoil || agent.IsAlive())
        {
            return;
        }
        float h = joystick.IsAlive() ? joystick!.Horizontal : 0f;
        float v = joystick.IsAlive() ? joystick!.Vertical : 0f;
        bool input = h > MoveDragValue || h < -MoveDragValue || v > MoveDragValue || v < -MoveDragValue;
        if (Riding)
        {
            RideSteer(input ? h : 0f);
            isMoving = input;
            return;
        }
        if (!input)
        {
            isMoving = false;
            return;
        }
        var direction = MoveTowardTarget(new Vector3(h, 0f, v));
        RotateTowardMovementVector(direction);
        isMoving = true;
    }

    /// <summary>
    /// The world direction the player is steering in (keys, stick or drag, past the dead zone),
    /// whether or not the monster can move that way; zero when nothing is held or steering is off.
    /// </summary>
    public Vector3 SteeringDirection()
    {
        if (recoil || agent.IsAlive() || !joystick.IsAlive())
        {
            return Vector3.Zero;
        }
        float h = joystick!.Horizontal;
        float v = joystick.Vertical;
        if (h <= MoveDragValue && h >= -MoveDragValue && v <= MoveDragValue && v >= -MoveDragValue)
        {
            return Vector3.Zero;
        }
        float yaw = Cam.IsAlive() ? Cam!.Transform.EulerAngles.Y : 0f;
        return MathUtil.Rotate(MathUtil.Euler(0f, yaw, 0f), new Vector3(h, 0f, v));
    }

    /// <summary>Moves the monster by the joystick vector turned by the camera's yaw; returns the world direction.</summary>
    public Vector3 MoveTowardTarget(Vector3 targetVector)
    {
        float step = MovementSpeed * Clock.DeltaTime;
        float yaw = Cam.IsAlive() ? Cam!.Transform.EulerAngles.Y : 0f;
        var direction = MathUtil.Rotate(MathUtil.Euler(0f, yaw, 0f), targetVector);
        Transform.Position += direction * step;
        return direction;
    }

    /// <summary>Turns toward the direction by at most <see cref="RotationSpeed"/> degrees this frame.</summary>
    public void RotateTowardMovementVector(Vector3 movementDirection)
    {
        if (movementDirection.LengthSquared() == 0f)
        {
            return;
        }
        var look = MathUtil.LookRotation(movementDirection, Vector3.UnitY);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, look, RotationSpeed);
    }

    /// <summary>Keeps the active stage's "Run" in step with moving (held on during scripted walks).</summary>
    public void PlayRunAnimation()
    {
        var anim = GetActiveAnim();
        if (anim is null)
        {
            return;
        }
        if (agent.IsAlive())
        {
            anim.SetBool(Run, true);
            return;
        }
        bool running = anim.GetBool(Run);
        if (isMoving && !running)
        {
            anim.SetBool(Run, true);
        }
        else if (!isMoving && running)
        {
            anim.SetBool(Run, false);
        }
    }

    /// <summary>The colour of the joystick's images while they show.</summary>
    public static readonly Color JoystickShown = new(0f, 0f, 0f, 0.25f);

    /// <summary>Shows (alpha 0.25) or hides the joystick's images.</summary>
    public void visibleJoysticImages(bool visible)
    {
        var colour = visible ? JoystickShown : JoystickShown.WithAlpha(0f);
        foreach (var image in joysticImages)
        {
            if (image.IsAlive())
            {
                image.Color = colour;
            }
        }
    }

    /// <summary>True while the monster rides a path on its follower.</summary>
    public bool Riding => follower.IsAlive() && follower!.Follow && Transform.Parent == follower.Transform;

    /// <summary>
    /// Starts the path ride: the monster becomes a child of the follower and is drawn onto the
    /// path. Nothing starts while a scripted walk has the monster.
    /// </summary>
    public void FollowPath()
    {
        if (!follower.IsAlive() || agent.IsAlive())
        {
            return;
        }
        if (secondCam is not null)
        {
            secondCam.Priority = 11;
        }
        Transform.SetParent(follower!.Transform);
        Transform.RotateLocalTo(Vector3.Zero, 1f).SetId(RideTweenId);
        Transform.MoveLocalTo(Vector3.Zero, 0.5f).SetId(RideTweenId);
        isMoving = true;
        // Riding, the path owns the monster's height: the body must not fall away from it.
        if (rb.IsAlive())
        {
            rb!.IsKinematic = true;
        }
        follower.Offset = Vector3.Zero;
        follower.FollowSpeed = FollowSpeed;
        follower.Ended += EndPathRide;
        follower.Follow = true;
    }

    /// <summary>
    /// Steering on a ride moves the monster across the path, within <see cref="Xclamp"/> of it:
    /// free steering would carry it ahead of its follower, and the path's slopes would then lift
    /// it into the air or sink it below the ground.
    /// </summary>
    private void RideSteer(float h)
    {
        var offset = follower!.Offset;
        float x = offset.X + h * SwipeValue * MathUtil.Clamp01(Clock.DeltaTime * SwipeSpeed);
        follower.Offset = new Vector3(Math.Clamp(x, -Xclamp, Xclamp), offset.Y, offset.Z);
    }

    /// <summary>At the path's end the ride ends where the monster is.</summary>
    private void EndPathRide() => EndRide();

    /// <summary>
    /// Ends a ride (at the path's end, or when the gate walk takes the monster): it stands on
    /// its own again where it is, upright, and the view goes back to the main camera.
    /// </summary>
    private void EndRide()
    {
        bool riding = Riding;
        if (follower.IsAlive())
        {
            follower!.Ended -= EndPathRide;
            follower.Follow = false;
        }
        follower = null;
        if (secondCam is not null)
        {
            secondCam.Priority = 1;
        }
        if (!this.IsAlive() || isDead || BeeingEaten || !riding)
        {
            return;
        }
        // The pull onto the path must not go on pulling the monster toward the world's origin.
        this.Tweens.Kill(RideTweenId);
        if (rb.IsAlive())
        {
            rb!.IsKinematic = false;
        }
        var at = Transform.Position;
        var rot = Transform.Rotation;
        Transform.SetParent(null);
        Transform.Position = at;
        var euler = MathUtil.ToEuler(rot);
        Transform.Rotation = MathUtil.Euler(0f, euler.Y, 0f);
        if (rb.IsAlive())
        {
            rb!.Velocity = Vector3.Zero;
        }
        isMoving = false;
    }
}
