using Elemorph.Engine.Audio;

namespace Elemorph.Game.Presentation;

/// <summary>The sounds of the game's registry, synthesised at first use, and a short way to play one.</summary>
public static class GameSounds
{
    public const string Theme = "Theme";
    public const string Pickup = "Pickup";
    public const string Eat = "Eat";
    public const string Hit = "Hit";
    public const string Evolve = "Evolve";
    public const string Explosion = "Explosion";
    public const string Coin = "Coin";
    public const string Win = "Win";
    public const string Fail = "Fail";

    public static Sound[] Library() =>
    [
        new() { name = Theme, clip = SoundClips.Theme(), Volume = 0.55f, loop = true, Channel = AudioChannel.Music },
        new() { name = Pickup, clip = SoundClips.PickupBlip(), Volume = 0.6f },
        new() { name = Eat, clip = SoundClips.EatCrunch(), Volume = 0.8f },
        new() { name = Hit, clip = SoundClips.HitThud(), Volume = 0.7f },
        new() { name = Evolve, clip = SoundClips.EvolveArpeggio(), Volume = 0.7f },
        new() { name = Explosion, clip = SoundClips.Explosion(), Volume = 0.9f },
        new() { name = Coin, clip = SoundClips.CoinDing(), Volume = 0.5f },
        new() { name = Win, clip = SoundClips.WinStinger(), Volume = 0.8f },
        new() { name = Fail, clip = SoundClips.FailStinger(), Volume = 0.8f },
    ];

    /// <summary>Plays a named sound of the live registry, if there is one.</summary>
    public static void Play(string name) => AudioManager.instance?.PlaySound(name);
}
