/*
 * Each update turns pointer movement into a sideways step and adds forward motion scaled by frame
 * time, with the touch fields carrying the drag between updates.
 */
using Elemorph.Engine.Input;
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Players;

/// <summary>A swipe-driven runner: moves a transform forward along z and slides it sideways with the pointer.</summary>
public sealed class PlayerController : Component
{
    /// <summary>The run's latest runner.</summary>
    public static PlayerController? instance => CurrentRun.Slots?.Get<PlayerController>();

    public Transform? player;
    public float speed;
    public float slideSpeed;
    public Vector2 startTouch;
    public Vector2 EnddTouch;
    public Vector2 DeltaTouch;

    protected override void OnCreated() => Slots.Set(this);

    protected override void OnUpdate()
    {
        if (!player.IsAlive())
        {
            return;
        }
        var input = this.Input;
        if (input.PointerDown)
        {
            startTouch = input.PointerPosition;
            EnddTouch = Vector2.Zero;
        }
        if (input.PointerHeld)
        {
            EnddTouch = input.PointerPosition;
            DeltaTouch = startTouch - EnddTouch;
        }
        var p = player!.Position;
        // The negative factor undoes the start-minus-end order: a drag of +50 in X gives a delta
        // of -50 and a goal 0.5 further along +X.
        float goal = p.X + DeltaTouch.X * -0.01f;
        // slideSpeed is the fraction of that step taken per update, held to 0 to 1, so 0.5 moves
        // 0.25 here.
        float x = p.X + (goal - p.X) * MathUtil.Clamp01(slideSpeed);
        x = Math.Clamp(x, -4.1f, 4.1f);
        player.Position = new Vector3(x, p.Y, p.Z + Clock.DeltaTime * speed);
        // Carrying the end over as the next start makes a held drag count only movement since the
        // previous update.
        startTouch = EnddTouch;
    }
}
