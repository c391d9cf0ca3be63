using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Presentation;
using Elemorph.Game.Level;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Players;

/// <summary>
/// Why the gate stays shut, and the way back to what opens it. When the monster has pushed
/// against the closed gate for a moment with pickups of its element still on the route, the HUD
/// says how many ("20 MORE TO OPEN") and the pickup count pulses; the line goes when the monster
/// walks away from the gate and comes back with it. From then on, or once the monster has run past
/// the last of them, an arrow leads to the nearest one left: on the screen's edge while it is out
/// of view, bobbing over it once it is in view. Everything goes when the gate opens.
/// </summary>
public sealed class GateGuide : Component
{
    /// <summary>How long the monster pushes at the gate before it is told why the gate stays shut.</summary>
    public const float PushSeconds = 0.4f;

    /// <summary>How far in front of the gate the monster counts as up against it.</summary>
    public const float GateReach = 3f;

    /// <summary>Farther than this in front of the gate, the line goes (and shows again on coming back).</summary>
    public const float LeaveDistance = 7f;

    /// <summary>A pickup this far behind the monster has been run past.</summary>
    public const float PassedBy = 1.5f;

    /// <summary>A pickup this close is at the monster's feet: no arrow over it (it would sit on the monster).</summary>
    public const float AtHand = 3f;

    /// <summary>The arrow's size in reference pixels, and its room from the edges and what it must keep clear of.</summary>
    public const float ArrowSize = 120f;
    public const float ArrowMargin = 24f;

    /// <summary>
    /// Reference pixels from the top the arrow keeps clear of: the pickup count, the evolution bar,
    /// "EVOLVED!" and this guide's own line all lie above.
    /// </summary>
    public const float TopClear = 600f;

    public Player? player;
    public ProgressHud? hud;
    public Text? hintLabel;
    public RawImage? arrow;

    private Transform? _gate;
    private float _gateHalfWidth;
    private float _pushed;
    private bool _hintShown;
    private bool _guiding;
    private int _shownLeft = -1;
    private elementScript? _target;

    /// <summary>Whether the line about the shut gate shows.</summary>
    public bool HintShown => _hintShown;

    /// <summary>Whether the arrow leads back to a pickup this frame, and which one.</summary>
    public bool ArrowShown => arrow is not null && arrow.Enabled;

    public elementScript? Target => ArrowShown ? _target : null;

    /// <summary>Whether the arrow stands on the screen's edge (its pickup out of view) rather than over the pickup.</summary>
    public bool ArrowAtEdge { get; private set; }

    protected override void OnStart()
    {
        hintLabel?.SceneObject.SetActive(false);
        if (arrow is not null)
        {
            arrow.Enabled = false;
        }
    }

    protected override void OnLateUpdate()
    {
        var gameplay = Gameplay.i;
        int left = Playing(gameplay) ? gameplay!.PickupsLeft() : 0;
        var gate = left > 0 ? Gate() : null;
        if (gate is null)
        {
            // The gate is open (or there is nothing to tell): nothing more to lead to.
            _guiding = false;
            _pushed = 0f;
            ShowHint(false);
            ShowArrow(false);
            return;
        }
        var me = player!.Transform.Position;
        var g = gate.Position;
        float before = g.Z - me.Z;
        bool near = before > -0.5f && before < GateReach && MathF.Abs(me.X - g.X) < _gateHalfWidth + 1f;
        if (near && player.SteeringDirection().Z > 0.5f)
        {
            _pushed += Clock.DeltaTime;
        }
        else if (!near)
        {
            _pushed = 0f;
        }
        if (_hintShown && before > LeaveDistance)
        {
            ShowHint(false);
        }
        else if (!_hintShown && _pushed >= PushSeconds)
        {
            ShowHint(true);
            hud?.Pulse();
            _guiding = true;
        }
        if (_hintShown && left != _shownLeft && hintLabel is not null)
        {
            _shownLeft = left;
            hintLabel.Value = left.ToString(CultureInfo.InvariantCulture) + " MORE TO OPEN";
        }
        _target = Nearest(gameplay!, me, out float distance, out bool allPassed);
        _guiding |= allPassed;
        if (_guiding && _target is not null && distance > AtHand)
        {
            PlaceArrow(_target.Transform.Position);
        }
        else
        {
            ShowArrow(false);
        }
    }

    // While the monster is its own on the lane: not before the first tap, not on the gate walk or in the arena.
    private bool Playing(Gameplay? gameplay) =>
        gameplay is not null && player.IsAlive() && player!.StartGame && !player.isDead && !player.agent.IsAlive()
        && gameplay.PlayertypeElement != ElementType.None && !gameplay.inIOZone;

    /// <summary>The gate, looked up when first needed: the level controller builds the environment on its first frame.</summary>
    private Transform? Gate()
    {
        if (!_gate.IsAlive())
        {
            var door = Scenes.Find("1Door");
            if (door is null)
            {
                return null;
            }
            _gate = door.Transform;
            _gateHalfWidth = (door.GetComponent<BoxCollider>()?.Size.X ?? 8f) * 0.5f;
        }
        return _gate;
    }

    /// <summary>The nearest pickup left of the monster's element; whether every one left lies behind the monster.</summary>
    private static elementScript? Nearest(Gameplay gameplay, Vector3 me, out float distance, out bool allPassed)
    {
        elementScript? nearest = null;
        float best = float.MaxValue;
        allPassed = true;
        var pickups = gameplay.allElements;
        for (int k = 0; k < pickups.Count; k++)
        {
            var p = pickups[k];
            if (!gameplay.IsPickupLeft(p))
            {
                continue;
            }
            var at = p.Transform.Position;
            allPassed &= at.Z < me.Z - PassedBy;
            float d = (at.X - me.X) * (at.X - me.X) + (at.Z - me.Z) * (at.Z - me.Z);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        allPassed &= nearest is not null;
        distance = MathF.Sqrt(best);
        return nearest;
    }

    private void PlaceArrow(Vector3 pickup)
    {
        var cam = this.Cameras.Main;
        if (arrow is null || cam is null)
        {
            ShowArrow(false);
            return;
        }
        var screen = this.Screen;
        float scale = this.Ui.ReferenceScale;
        float half = ArrowSize * 0.5f * scale;
        var room = EdgeRoom.For(screen.Width, screen.Height, scale, ArrowSize * scale, ArrowMargin, TopClear);
        if (room.IsEmpty)
        {
            ShowArrow(false);
            return;
        }
        var over = cam.WorldToViewportPoint(pickup + new Vector3(0f, 1.6f, 0f));
        float x = over.X * screen.Width;
        float y = over.Y * screen.Height;
        float angle;
        // Bobs a little so the eye finds it; from the frame clock, so a seeded run draws the same.
        float bob = MathF.Sin(Clock.Time * 6f) * 0.12f * ArrowSize * scale;
        if (over.Z > cam.NearClip && x >= room.MinX && x <= room.MaxX && y >= room.MinY && y <= room.MaxY - half)
        {
            ArrowAtEdge = false;
            angle = MathF.PI;
            y += half + bob;
        }
        else
        {
            ArrowAtEdge = true;
            var centre = room.Centre;
            var body = cam.WorldToViewportPoint(pickup + new Vector3(0f, 0.5f, 0f));
            x = body.X * screen.Width;
            y = body.Y * screen.Height;
            var toward = body.Z > cam.NearClip ? new Vector2(x, y) - centre : CameraPlane(cam, pickup);
            if (toward.LengthSquared() < 1e-6f)
            {
                toward = new Vector2(0f, -1f);
            }
            var edge = room.Exit(toward);
            // In front of the camera it points from where it stands at the pickup, which may lie
            // just beyond the arrow's room (under the HUD or the banner).
            var point = body.Z > cam.NearClip ? new Vector2(x, y) - edge : toward;
            if (point.LengthSquared() < 1e-6f)
            {
                point = toward;
            }
            var along = Vector2.Normalize(point);
            x = edge.X + along.X * bob;
            y = edge.Y + along.Y * bob;
            angle = MathF.Atan2(point.X, point.Y);
        }
        arrow.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -angle * MathUtil.Rad2Deg);
        arrow.Transform.Position = new Vector3(x, y, cam.NearClip + 0.01f);
        ShowArrow(true);
    }

    // A point behind the camera mirrors through it on the screen; its side in the camera's plane does not.
    private static Vector2 CameraPlane(Camera cam, Vector3 world)
    {
        var local = Vector3.Transform(world - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        return new Vector2(local.X, local.Y);
    }

    private void ShowHint(bool show)
    {
        _hintShown = show;
        if (!show)
        {
            _pushed = 0f;
        }
        if (hintLabel is not null && hintLabel.SceneObject.ActiveSelf != show)
        {
            hintLabel.SceneObject.SetActive(show);
        }
    }

    private void ShowArrow(bool show)
    {
        if (arrow is not null && arrow.Enabled != show)
        {
            arrow.Enabled = show;
        }
    }
}
