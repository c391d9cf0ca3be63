using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;

namespace Elemorph.Game.Progress;

/// <summary>A multiplier pad of the end run; the last pad the monster touches sets the reward multiplier.</summary>
public sealed class MultiplierScript : Component
{
    public int MultiplierValue;
    public Text? txt;

    protected override void OnStart()
    {
        if (txt is not null)
        {
            txt.Value = "X" + MultiplierValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
