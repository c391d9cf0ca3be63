/*
 * Counts seconds down in a routine, begun by autoStart or a mappTime call, with the remainder kept
 * in _time.
 */
using System.Globalization;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;

namespace Elemorph.Game.Flow;

/// <summary>Counts a level time down in whole seconds and writes the remaining time to the log.</summary>
public sealed class levelTimeMapper : Component
{
    public int _time;
    public bool autoStart;

    protected override void OnStart()
    {
        if (autoStart)
        {
            mappTime(_time);
        }
    }

    /// <summary>
    /// Zero means count from _time, which holds whatever an earlier countdown last wrote there.
    /// </summary>
    public void mappTime(int t) => StartRoutine(startTimer(t == 0 ? _time : t));

    public IEnumerator<Wait> startTimer(int _t)
    {
        int t = _t;
        while (true)
        {
            // Tested before the wait, so 0 or less ends at once; 2 logs 1, 0, then the end line.
            if (t <= 0)
            {
                Log.Info(".......Level Time Over........  " + t.ToString(CultureInfo.InvariantCulture));
                _time = t;
                yield break;
            }
            yield return Wait.Seconds(1f);
            t--;
            Log.Info("Level Time remaining  " + t.ToString(CultureInfo.InvariantCulture));
            _time = t;
        }
    }
}
