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
        new("Stick2", "Stick2", 1.00f, 1.04f, 1.02f),
        new("Stick3", "Stick3", 0.95f, 0.98f, 0.95f),
        new("Stick4", "Stick4", 0.90f, 0.96f, 0.90f),
        new("Stick5", "Stick5", 1.28f, 1.10f, 1.35f),
        new("Stick6", "Stick6", 1.10f, 1.02f, 1.10f),
        new("stickman", "stickman", 0.82f, 1.06f, 0.88f),
        new("stickman2", "stickman2", 1.20f, 1.08f, 1.25f),
    };

    /// <summary>The three zombie model figures whose parts give the zombie skins.</summary>
    public static readonly FigureLook[] Zombies =
    {
        new("zombie1", "zombie1", 1.00f, 1.00f, 1.00f),
        new("zombie2", "zombie2", 1.00f, 1.00f, 1.00f),
        new("zombie3", "zombie3", 1.00f, 1.00f, 1.00f),
    };
}
