namespace Ragbox.Desktop;

/// <summary>The host cannot go on (no window, no GL); the message is meant for the person running it.</summary>
public sealed class HostException(string message) : Exception(message);
