using Elemorph.Engine.Scenes;
using Elemorph.Engine.Storage;

namespace Elemorph.Engine.Services;

/// <summary>How components reach the platform services of their run.</summary>
public static class ServiceAccess
{
    extension(Component component)
    {
        /// <summary>The ad mediation service (a silent stand-in where there is none).</summary>
        public IAdService Ads => component.SceneObject.Context.Services.Require<IAdService>();

        /// <summary>The analytics service.</summary>
        public IAnalyticsService Analytics => component.SceneObject.Context.Services.Require<IAnalyticsService>();

        /// <summary>The social platform service.</summary>
        public ISocialService Social => component.SceneObject.Context.Services.Require<ISocialService>();

        /// <summary>The device's vibration (a camera shake on the desktop).</summary>
        public IVibrationService Vibration => component.SceneObject.Context.Services.Require<IVibrationService>();

        /// <summary>The player's accessibility choices.</summary>
        public PlayerPreferences Preferences => component.SceneObject.Context.Services.Require<PlayerPreferences>();

        /// <summary>Where the game asks the host for its own screens.</summary>
        public HostRequests HostRequests => component.SceneObject.Context.Services.Require<HostRequests>();
    }
}
