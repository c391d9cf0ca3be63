/*
 * Runs the first level twice, once from a written script and once from equivalent direct input
 * calls, and requires the same monster position after every frame. Run builds a fresh world for
 * each pass, lets the caller attach its input source, then steps and records the path. The path
 * index therefore matches the frame timing, which the later checks use to look at key, idle, drag
 * and release phases separately.
 */
using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Random;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Players;

/// <summary>A written input script plays the shipped first level as a player's hands would.</summary>
public class ScriptedInputTests
{
    private const string Script = """
        # tap to start, hold W for 3 s, then drag up and to the left for 2 s
        0.50 down 270 700
        0.55 up 270 700
        1.00 key W down
        4.00 key W up
        4.50 down 270 700
        4.60 move 200 600
        6.50 up 200 600
        """;

    /// <summary>
    /// Seven seconds at 60 frames per second, half a second past the last release at 6.50.
    /// </summary>
    private const int Frames = 420;

    /// <summary>The same inputs given by hand, frame by frame, in the headless screen's pixels (y up).</summary>
    private static void Hands(Engine.Hosting.Runtime r)
    {
        var input = r.Input;
        // The script's y runs down and the pointer's runs up, so 700 becomes 960 - 700 = 260.
        var press = new Vector2(270, 960 - 700);
        var upLeft = new Vector2(200, 960 - 600);
        switch (r.Clock.FrameCount)
        {
            // Script seconds times 60 give these frames: 0.50 is 30, 0.55 is 33, 4.60 is 276 and
            // 6.50 is 390.
            case 30: input.SetPointer(true, press); break;
            case 33: input.SetPointer(false, press); break;
            case 60: input.SetKey(Key.W, true); break;
            case 240: input.SetKey(Key.W, false); break;
            case 270: input.SetPointer(true, press); break;
            case 276: input.SetPointer(true, upLeft); break;
            case 390: input.SetPointer(false, upLeft); break;
        }
    }

    private static List<Vector3> Run(Action<GameWorld> drive)
    {
        // Both runs need the same seed, or random differences would break the comparison.
        using var world = new GameWorld(new GameRandom(11)).StartGame();
        drive(world);
        var path = new List<Vector3>();
        for (int i = 0; i < Frames; i++)
        {
            world.Step();
            // A NaN entry holds the place while there is no player, keeping indices in step with
            // frames.
            path.Add(Gameplay.i?._player?.Transform.Position ?? new Vector3(float.NaN));
        }
        Assert.True(Gameplay.i!._player!.StartGame, "the tap did not start the level");
        return path;
    }

    [Fact]
    public void A_written_script_moves_the_monster_exactly_as_the_same_inputs_by_hand()
    {
        var scripted = Run(w => w.Play(Script));
        var byHand = Run(w => w.Host.BeforeFrame = Hands);
        Assert.Equal(byHand, scripted);

        // Holding W runs up the route; the drag up and left (y runs down in the frame) steers forward and left.
        Assert.True(scripted[238].Z - scripted[62].Z > 3f, $"W moved the monster from {scripted[62]} to {scripted[238]}");
        // Samples 250 and 268 lie between the key release at 240 and the press at 270.
        Assert.True(Vector3.Distance(scripted[250], scripted[268]) < 0.01f, "the monster moved with nothing held");
        Assert.True(scripted[388].X < scripted[278].X - 1f && scripted[388].Z > scripted[278].Z + 1f, $"the drag moved the monster from {scripted[278]} to {scripted[388]}");
        Assert.True(Vector3.Distance(scripted[395], scripted[Frames - 1]) < 0.01f, "the monster moved after the release");
    }
}
