using Ragbox.Engine.Audio;
using Ragbox.Engine.Platform;

namespace Ragbox.Game.Tools;

/// <summary>
/// The player's sound volume ("volume", 0 to 100 percent, default 100) and mute ("mute", 0 or 1)
/// in the settings store. A stored value outside its range reads as the default.
/// </summary>
public static class SoundSettings
{
    public const string VolumeKey = "volume", MuteKey = "mute";
    public const int DefaultVolume = 100, VolumeStep = 10;

    public static int ReadVolume(ISettingsStore settings)
    {
        int v = settings.GetInt(VolumeKey, DefaultVolume);
        return v is >= 0 and <= 100 ? v : DefaultVolume;
    }

    public static bool ReadMute(ISettingsStore settings) => settings.GetInt(MuteKey, 0) == 1;

    /// <summary>Sets the output's loudness from the stored choice.</summary>
    public static void Apply(ISettingsStore settings, IAudioOutput audio) =>
        audio.MasterVolume = ReadMute(settings) ? 0f : ReadVolume(settings) / 100f;
}
