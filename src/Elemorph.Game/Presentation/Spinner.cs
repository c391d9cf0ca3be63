using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Presentation;

/// <summary>Turns its object about y and bobs it gently, so pickups read as collectible. With no turn it only bobs and keeps the way it was set to face.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 90f;
    public float BobHeight = 0.15f;
    public float BobSpeed = 2.5f;

    private float _baseY;
    private float _phase;

    protected override void OnStart()
    {
        _baseY = Transform.LocalPosition.Y;
        // Neighbours bob out of step; the phase comes from the position, not the game's generator.
        var p = Transform.Position;
        _phase = (p.X * 0.7f) + (p.Z * 0.45f);
    }

    protected override void OnUpdate()
    {
        float t = Clock.Time;
        var pos = Transform.LocalPosition;
        pos.Y = _baseY + MathF.Sin((t * BobSpeed) + _phase) * BobHeight;
        Transform.LocalPosition = pos;
        if (DegreesPerSecond == 0f)
        {
            // A pointer (the end lane's arrow) must keep pointing where it was built to.
            return;
        }
        Transform.LocalRotation = MathUtil.Euler(0f, MathUtil.Wrap360((t * DegreesPerSecond) + (_phase * 40f)), 0f);
    }
}
