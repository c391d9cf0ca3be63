/*
 * Tests the tween component that is set up with a kind, a target and a duration and then played
 * from code. Make builds a runtime holding one object with known start values, and the tests drive
 * the tween through Play, Restart and Complete. Frames moves time on at 60 frames a second, so the
 * 0.6 second tween lasts 36 frames.
 */
using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Tweening;

namespace Elemorph.Engine.Tests.Tweening;

public class AuthoredTweenTests
{
    private sealed class Fader : Component, IFadeTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Position (1, 2, 3) differs on each axis and scale 2 differs from the default 1, so relative
    /// and absolute results can't be confused. The caller must dispose the returned runtime.
    /// </summary>
    private static (TestRuntime T, SceneObject Obj, AuthoredTween Tween) Make(AuthoredTweenKind kind, Vector3 target)
    {
        var t = new TestRuntime();
        var obj = t.Create("thing");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(2f);
        obj.AddComponent<Fader>();
        var tween = obj.AddComponent(new AuthoredTween { Kind = kind, Target = target, Duration = 0.6f });
        t.Frames(1);
        return (t, obj, tween);
    }

    /// <summary>
    /// MoveLocalBy adds its target to the start: (1, 2, 3) + (0, -3, 0) = (1, -1, 3). For ScaleFrom
    /// the target is where the scale begins, so it ends at the object's own 2, as a punch does.
    /// </summary>
    [Theory]
    [InlineData(AuthoredTweenKind.MoveLocal, 0f, -3f, 0f, "pos", 0f, -3f, 0f)]
    [InlineData(AuthoredTweenKind.MoveWorld, 5f, 5f, 5f, "pos", 5f, 5f, 5f)]
    [InlineData(AuthoredTweenKind.MoveLocalBy, 0f, -3f, 0f, "pos", 1f, -1f, 3f)]
    [InlineData(AuthoredTweenKind.ScaleTo, 1f, 1f, 1f, "scale", 1f, 1f, 1f)]
    [InlineData(AuthoredTweenKind.ScaleFrom, 0f, 0f, 0f, "scale", 2f, 2f, 2f)]
    [InlineData(AuthoredTweenKind.PunchScale, 0.3f, 0.3f, 0.3f, "scale", 2f, 2f, 2f)]
    [InlineData(AuthoredTweenKind.RotateLocal, 0f, 90f, 0f, "euler", 0f, 90f, 0f)]
    [InlineData(AuthoredTweenKind.Fade, 0f, 0f, 0f, "alpha", 0f, 0f, 0f)]
    public void It_waits_until_played_then_reaches_its_end(AuthoredTweenKind kind, float x, float y, float z, string what, float ex, float ey, float ez)
    {
        var (t, obj, tween) = Make(kind, new Vector3(x, y, z));
        using var _ = t;
        // Sixty frames outlast the 36 the tween needs, so one that started by itself would have
        // moved the object by now.
        t.Frames(60);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.False(tween.IsPlaying);
        tween.Restart();
        Assert.True(tween.IsPlaying);
        t.Frames(40);
        Assert.False(tween.IsPlaying);
        var actual = what switch
        {
            "pos" => obj.Transform.Position,
            "scale" => obj.Transform.LocalScale,
            "euler" => obj.Transform.LocalEulerAngles,
            _ => new Vector3(obj.GetComponent<Fader>()!.Alpha, 0, 0),
        };
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), actual) < 1e-3f, $"{kind}: {actual}");
    }

    [Fact]
    public void Restart_replays_from_the_recorded_start_and_play_does_not_interrupt()
    {
        var (t, obj, tween) = Make(AuthoredTweenKind.MoveLocalBy, new Vector3(0, -3, 0));
        using var _ = t;
        tween.Play();
        t.Frames(18);
        float mid = obj.Transform.LocalPosition.Y;
        // A Play that restarted the running tween would lift Y back towards 2, above mid.
        tween.Play();
        t.Frames(1);
        Assert.True(obj.Transform.LocalPosition.Y < mid);
        t.Frames(30);
        Assert.Equal(-1f, obj.Transform.LocalPosition.Y, 3);
        // Play after the end changes nothing either; only Restart runs the tween again.
        tween.Play();
        t.Frames(5);
        Assert.Equal(-1f, obj.Transform.LocalPosition.Y, 3);
        tween.Restart();
        // Restart writes the start value at once, before a frame has passed.
        Assert.Equal(2f, obj.Transform.LocalPosition.Y, 3);
        t.Frames(40);
        // By the recorded start, not by where it was when restarted.
        Assert.Equal(-1f, obj.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_reports_completion()
    {
        var (t, obj, tween) = Make(AuthoredTweenKind.ScaleFrom, Vector3.Zero);
        using var _ = t;
        int done = 0;
        tween.Completed = () => done++;
        tween.Restart();
        // The zero scale is applied inside Restart, so the object isn't seen at full size first.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        tween.Complete();
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
        Assert.Equal(1, done);
        Assert.False(tween.IsPlaying);
    }
}
