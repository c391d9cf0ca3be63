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
        if (!input)
        {
            isMoving = false;
            return;
        }
        var direction = MoveTowardTarget(new Vector3(h, 0f, v));
        RotateTowardMovementVector(direction);
        isMoving = true;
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

    /// <summary>Shows (alpha 0.25) or hides the joystick's images.</summary>
    public void visibleJoysticImages(bool visible)
    {
        var colour = new Color(0f, 0f, 0f, visible ? 0.25f : 0f);
        foreach (var image in joysticImages)
        {
            if (image.IsAlive())
            {
                image.Color = colour;
            }
        }
    }

    /// <summary>Starts the path ride: the monster becomes a child of the follower and rides along.</summary>
    public void FollowPath()
    {
        if (!follower.IsAlive())
        {
            return;
        }
        if (secondCam is not null)
        {
            secondCam.Priority = 11;
        }
        Transform.SetParent(follower!.Transform);
        Transform.RotateLocalTo(Vector3.Zero, 1f);
        isMoving = true;
        // Riding, the path owns the monster's height: the body must not fall away from it.
        if (rb.IsAlive())
        {
            rb!.IsKinematic = true;
        }
        follower.FollowSpeed = FollowSpeed;
        follower.Ended += EndPathRide;
        follower.Follow = true;
    }

    /// <summary>
    /// Ends the ride at the path's end: the monster stands on its own again where the path put
    /// it, and the view goes back to the main camera.
    /// </summary>
    private void EndPathRide()
    {
        Vector3? endPoint = follower.IsAlive() ? follower!.Transform.Position : null;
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
        if (!this.IsAlive() || isDead || BeeingEaten)
        {
            return;
        }
        if (rb.IsAlive())
        {
            rb!.IsKinematic = false;
        }
        // The monster steps off where the path ends, upright, whatever it did while riding.
        var end = endPoint ?? Transform.Position;
        var rot = Transform.Rotation;
        Transform.SetParent(null);
        Transform.Position = end;
        var euler = MathUtil.ToEuler(rot);
        Transform.Rotation = MathUtil.Euler(0f, euler.Y, 0f);
        if (rb.IsAlive())
        {
            rb!.Velocity = Vector3.Zero;
        }
        isMoving = false;
    }
}
