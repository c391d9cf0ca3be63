using Elemorph.Engine.Audio;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Presentation;

/// <summary>
/// The one sound registry of a run: it survives scene loads, starts the theme, and plays any
/// named sound. A registry that a later scene brings along destroys itself at once.
/// </summary>
public sealed class AudioManager : Component
{
    public bool Music;
    public bool SFX;
    public Sound[] sounds = [];
    /// <summary>The run's sound registry, if one is live.</summary>
    public static AudioManager? instance => CurrentRun.Slots?.Get<AudioManager>();

    protected override void OnCreated()
    {
        if (Slots.Get<AudioManager>().IsAlive())
        {
            SceneObject.Destroy();
            return;
        }
        Slots.Set(this);
        SceneObject.DontDestroyOnLoad();
        foreach (var s in sounds)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.Clip = s.clip;
            source.Volume = s.Volume;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            source.Channel = s.Channel;
            s.source = source;
        }
    }

    protected override void OnStart()
    {
        if (Music)
        {
            PlaySound("Theme");
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Slots.Get<AudioManager>(), this))
        {
            Slots.Set<AudioManager>(null);
        }
    }

    /// <summary>Plays the first sound of that name from its start; nothing when sound effects are off or the name is unknown.</summary>
    public void PlaySound(string name)
    {
        if (!SFX)
        {
            return;
        }
        foreach (var s in sounds)
        {
            if (string.Equals(s.name, name, StringComparison.Ordinal))
            {
                s.source?.Play();
                return;
            }
        }
    }
}
