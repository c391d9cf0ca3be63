using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;

namespace Elemorph.Game.Progress;

/// <summary>Marks the image that shows the current location's picture; level setup fills it from the environment.</summary>
public sealed class LocationBadge : Component
{
    public Image? Image;
}
