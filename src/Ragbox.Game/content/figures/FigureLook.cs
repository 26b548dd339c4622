namespace Ragbox.Game.Content.Figures;

/// <summary>
/// How one kind of figure looks and is built: its art set and its proportions. Widths scale
/// with <see cref="Width"/>, lengths with <see cref="Height"/>, masses and motor strength with <see cref="Heft"/>.
/// </summary>
public sealed record FigureLook(string Name, string Art, float Width, float Height, float Heft)
{
    /// <summary>The eight kinds, in the order of the scene controller's figure templates (a figure's kind index).</summary>
    public static readonly FigureLook[] Kinds =
    {
        new("Stick", "Stick", 1.00f, 1.00f, 1.00f),
        new("Stick2", "Stick2", 1.10f, 1.00f, 1.08f),
        new("Stick3", "Stick3", 0.95f, 1.08f, 1.02f),
        new("Stick4", "Stick4", 1.20f, 0.94f, 1.15f),
        new("Stick5", "Stick5", 1.28f, 1.10f, 1.35f),
        new("Stick6", "Stick6", 0.90f, 0.92f, 0.90f),
        new("stickman", "stickman", 0.80f, 1.05f, 0.85f),
        new("stickman2", "stickman2", 0.86f, 0.86f, 0.80f),
    };

    /// <summary>The three zombie model figures whose parts give the zombie skins.</summary>
    public static readonly FigureLook[] Zombies =
    {
        new("zombie1", "zombie1", 1.00f, 1.00f, 1.00f),
        new("zombie2", "zombie2", 1.00f, 1.00f, 1.00f),
        new("zombie3", "zombie3", 1.00f, 1.00f, 1.00f),
    };
}
