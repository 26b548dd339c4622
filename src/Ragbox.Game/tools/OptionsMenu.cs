using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;

namespace Ragbox.Game.Tools;

/// <summary>
/// The options screen, from the menu and from the room: sound volume and mute (heard at once),
/// multisampling (from the next start: the window is made with it) and full screen. Every
/// choice is kept in the settings store.
/// </summary>
public sealed class OptionsMenu : Component
{
    public Entity? screen;
    public UiElement? volumeText;
    public UiElement? muteText;
    public UiElement? msaaText;
    public UiElement? fullScreenText;

    public bool IsOpen => screen is { ActiveInHierarchy: true };

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (screen == null) return;
        screen.SetActive(true);
        Refresh();
    }

    public void Close() => screen?.SetActive(false);

    public void VolumeDown() => SetVolume(SoundSettings.ReadVolume(Scene.Services.Settings) - SoundSettings.VolumeStep);
    public void VolumeUp() => SetVolume(SoundSettings.ReadVolume(Scene.Services.Settings) + SoundSettings.VolumeStep);

    private void SetVolume(int percent)
    {
        var settings = Scene.Services.Settings;
        settings.SetInt(SoundSettings.VolumeKey, Math.Clamp(percent, 0, 100));
        // Turning the volume is wanting to hear it.
        if (SoundSettings.ReadMute(settings)) settings.SetInt(SoundSettings.MuteKey, 0);
        SoundSettings.Apply(settings, Scene.Services.Audio);
        Refresh();
    }

    public void ToggleMute()
    {
        var settings = Scene.Services.Settings;
        settings.SetInt(SoundSettings.MuteKey, SoundSettings.ReadMute(settings) ? 0 : 1);
        SoundSettings.Apply(settings, Scene.Services.Audio);
        Refresh();
    }

    /// <summary>Automatic, then on, then off.</summary>
    public void CycleMultisampling()
    {
        var settings = Scene.Services.Settings;
        var next = MultisamplingSetting.Read(settings) switch
        {
            Multisampling.Automatic => Multisampling.On,
            Multisampling.On => Multisampling.Off,
            _ => Multisampling.Automatic,
        };
        MultisamplingSetting.Write(settings, next);
        Refresh();
    }

    public void ToggleFullScreen()
    {
        if (Scene.Services.Window is { } window) window.FullScreen = !window.FullScreen;
        Refresh();
    }

    /// <summary>Shows the stored choices on the screen's buttons.</summary>
    public void Refresh()
    {
        var settings = Scene.Services.Settings;
        if (volumeText != null) volumeText.Text = $"{SoundSettings.ReadVolume(settings)} %";
        if (muteText != null) muteText.Text = SoundSettings.ReadMute(settings) ? "Muted" : "On";
        if (msaaText != null)
            msaaText.Text = MultisamplingSetting.Read(settings) switch
            {
                Multisampling.On => "On",
                Multisampling.Off => "Off",
                _ => "Automatic",
            };
        if (fullScreenText != null) fullScreenText.Text = Scene.Services.Window is { FullScreen: true } ? "On" : "Off";
    }

    /// <summary>The options screen of the scene <paramref name="c"/> lives in, on its main camera.</summary>
    public static OptionsMenu? Of(Component c) => c.MainCameraEntity?.GetComponent<OptionsMenu>();
}
