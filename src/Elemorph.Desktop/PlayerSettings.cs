using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Storage;

namespace Elemorph.Desktop;

/// <summary>
/// The settings the player chooses (not the game's progress): each one's key in
/// <c>settings.json</c>, its default and how it is read back. A stored value that can't be used
/// falls back to the default with one warning; the file is left as it is until the player sets
/// the value again. The settings screen shows and changes them through here.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The music volume, 0..1 (its default is the build settings' <c>musicVolume</c>).</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>The sound volume, 0..1 (its default is the build settings' <c>soundVolume</c>).</summary>
    public const string SoundVolume = "SoundVolume";

    private static readonly string[] BindingKeys = ["BindMoveUp", "BindMoveDown", "BindMoveLeft", "BindMoveRight", "BindPause", "BindConfirm", "BindBack"];

    /// <summary>
    /// The key an action's binding is stored under (<c>BindMoveUp</c>, <c>BindConfirm</c>, ...), a
    /// string in the binding's text form: <c>W Up pad dpadup</c>. The default of each is
    /// <see cref="InputBindings.Defaults"/>.
    /// </summary>
    public static string BindingKey(InputAction action) => BindingKeys[(int)action];

    /// <summary>The stored bindings over the defaults; each stored value that can't be used is named in one warning and its default kept.</summary>
    public static InputBindings LoadBindings(ISettingsStore store, LogSink log)
    {
        var bindings = InputBindings.Defaults;
        foreach (var action in InputBindings.AllActions)
        {
            string key = BindingKey(action);
            if (!store.HasKey(key))
            {
                continue;
            }
            var fallback = InputBindings.Defaults[action];
            // A value of another kind reads as the default it is asked with: a string no binding can be.
            const string notAString = "\n";
            string text = store.GetString(key, notAString);
            string? problem = null;
            if (text == notAString)
            {
                problem = "it is not a string of key names";
            }
            else if (InputBindings.TryParse(text, fallback, out var binding, out problem))
            {
                bindings = bindings.With(action, binding);
                continue;
            }
            string shown = text == notAString ? "" : $" \"{text}\"";
            log.Warning($"settings.json: {key}{shown} can't be used ({problem}); the default \"{InputBindings.Format(fallback)}\" is used instead");
        }
        return bindings;
    }

    /// <summary>A stored volume (0..1); one that is not a number in that range is named in one warning and <paramref name="fallback"/> used.</summary>
    public static float LoadVolume(ISettingsStore store, LogSink log, string key, float fallback)
    {
        fallback = Math.Clamp(fallback, 0f, 1f);
        if (!store.HasKey(key))
        {
            return fallback;
        }
        float value = store.GetFloat(key, float.NaN);
        if (value is >= 0f and <= 1f)
        {
            return value;
        }
        StoredChoice.Refuse(log, key, "a number from 0 to 1", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>Sets the music (or sound) volume, clamped to 0..1, in the audio backend and the store.</summary>
    public static void SetVolume(Runtime runtime, bool music, float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (music)
        {
            runtime.Audio.MusicVolume = value;
            runtime.Settings.SetFloat(MusicVolume, value);
        }
        else
        {
            runtime.Audio.SoundVolume = value;
            runtime.Settings.SetFloat(SoundVolume, value);
        }
    }

    /// <summary>Stores what <paramref name="action"/> is bound to.</summary>
    public static void SaveBinding(ISettingsStore store, InputAction action, ActionBinding binding) =>
        store.SetString(BindingKey(action), InputBindings.Format(binding));
}
