using Elemorph.Engine.Hosting;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Services;

/// <summary>Starts the social service (once per run) and reports every app activation to it.</summary>
public sealed class Analytics : Component
{
    internal static object? StartedFor;

    protected override void OnCreated()
    {
        if (Runtime.Platform == RuntimePlatform.IPhonePlayer)
        {
            Clock.TargetFrameRate = 60;
        }
        if (ReferenceEquals(StartedFor, Runtime))
        {
            return;
        }
        StartedFor = Runtime;
        Runtime.Social.Initialize(SocialInitCallBack);
    }

    public void SocialInitCallBack()
    {
        if (Runtime.Social.IsInitialized)
        {
            Runtime.Social.ActivateApp();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && Runtime.Social.IsInitialized)
        {
            Runtime.Social.ActivateApp();
        }
    }
}
