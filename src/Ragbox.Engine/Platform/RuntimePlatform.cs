namespace Ragbox.Engine.Platform;

/// <summary>Where the game runs; ads exist only on the two phone platforms.</summary>
public enum RuntimePlatform { Android, IPhonePlayer, WindowsEditor, WindowsPlayer, LinuxPlayer, OSXPlayer }
