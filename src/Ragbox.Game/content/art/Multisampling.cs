namespace Ragbox.Game.Content.Art;

/// <summary>Whether the window is opened with 4x multisampling.</summary>
public enum Multisampling
{
    Off = 0,
    On = 1,
    /// <summary>On, except on a software renderer, where the resolve costs more than it gives.</summary>
    Automatic = 2,
}
