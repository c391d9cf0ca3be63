using Elemorph.Engine.Hosting;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;

namespace Elemorph.Game.Services;

/// <summary>Starts the social service (once per run) and reports every app activation to it, in every scene.</summary>
public sealed class Analytics : Component
{
    protected override void OnCreated()
    {
        if (this.Platform == RuntimePlatform.IPhonePlayer)
        {
            Clock.TargetFrameRate = 60;
        }
        var run = Slots.GetOrAdd<GameRun>();
        if (run.SocialStarted)
        {
            // The first one of the run is kept and reports every resume; a copy from a reload of
            // scene 0 would report them twice.
            DestroySelf();
            return;
        }
        run.SocialStarted = true;
        // Scene 0 is left within a few frames; kept, it still hears resumes during play.
        SceneObject.DontDestroyOnLoad();
        this.Social.Initialize(SocialInitCallBack);
    }

    public void SocialInitCallBack()
    {
        if (this.Social.IsInitialized)
        {
            this.Social.ActivateApp();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && this.Social.IsInitialized)
        {
            this.Social.ActivateApp();
        }
    }
}
