using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;
using Elemorph.Game.Level;

namespace Elemorph.Game.Tests.Support;

/// <summary>
/// A player's thumb on the gamepad stick: taps to start, then steers the monster straight at
/// each ground point (x, z) in turn, and lets go after the last. Only input events reach the game.
/// </summary>
internal sealed class StickDriver
{
    private readonly Queue<Vector2> _points;
    private int _framesInLevel;
    private bool _tapped;
    private bool _released;

    public StickDriver(IEnumerable<Vector2> points)
    {
        _points = new Queue<Vector2>(points);
    }

    /// <summary>Points not reached yet (a pickup is taken from a little way off, so its own point may stay).</summary>
    public int Remaining => _points.Count;

    public void BeforeFrame(Runtime runtime)
    {
        var input = runtime.Input;
        var player = Gameplay.i?._player;
        if (player is null || runtime.Scenes.Active.BuildIndex != 1)
        {
            return;
        }
        // The tap comes once the level has shown itself, as a player's would.
        if (++_framesInLevel < 30)
        {
            return;
        }
        var tap = new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.45f);
        if (!_tapped)
        {
            _tapped = true;
            input.SetPointer(true, tap);
            return;
        }
        if (!_released)
        {
            _released = true;
            input.SetPointer(false, tap);
            return;
        }
        var me = player.Transform.Position;
        while (_points.Count > 0 && Vector2.Distance(_points.Peek(), new Vector2(me.X, me.Z)) < 0.3f)
        {
            _points.Dequeue();
        }
        if (_points.Count == 0 || player.agent is not null)
        {
            input.SetStick(Vector2.Zero);
            return;
        }
        var goal = _points.Peek();
        var dir = Vector3.Normalize(new Vector3(goal.X - me.X, 0f, goal.Y - me.Z));
        float yaw = runtime.Cameras.Main?.Transform.EulerAngles.Y ?? 0f;
        var local = MathUtil.Rotate(MathUtil.Euler(0f, -yaw, 0f), dir);
        input.SetStick(new Vector2(local.X, local.Z));
    }
}
