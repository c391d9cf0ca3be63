using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Players;

/// <summary>
/// The camera rig that trails the player: it keeps the player's x, sits higher by the summed y
/// offsets and farther back by the summed z offsets, and closes a fraction of the gap per second.
/// </summary>
public sealed class playerFollower : Component
{
    public Transform? Player;
    public float lerpValue;
    public Vector3 Offset;
    public Vector3 PresetOffset;

    protected override void OnUpdate()
    {
        if (!Player.IsAlive())
        {
            return;
        }
        var p = Player!.Position;
        var target = new Vector3(p.X, p.Y + Offset.Y + PresetOffset.Y, p.Z - (Offset.Z + PresetOffset.Z));
        float t = MathUtil.Clamp01(Clock.DeltaTime * lerpValue);
        var pos = Transform.Position;
        Transform.Position = pos + (target - pos) * t;
    }
}
