namespace Ragbox.Desktop.Clips;

/// <summary>
/// One kept picture of the window: its RGB rows (top first) deflated, its size, and how many
/// <see cref="ClipRing.SlotSeconds"/> slots it stood on screen for (more than one when the game
/// drew slower than the clip's rate). Never changed once made, so a clip being written shares it.
/// </summary>
public sealed record ClipFrame(byte[] Packed, int Width, int Height, int Slots);
