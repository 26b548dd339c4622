namespace Ragbox.Game.Figure;

/// <summary>
/// The places of a figure's body parts in <see cref="stick.childrens"/>, which are also the places
/// of the parts among the figure root's children (the figure templates build both in this order).
/// Left and right are as the template stands: left is towards negative x.
/// </summary>
public static class BodyPart
{
    /// <summary>The head ("glava"); it carries the hidden accessory slots.</summary>
    public const int Head = 0;
    /// <summary>The chest, the torso's upper part: where a broken joint bleeds and the shocker sparks.</summary>
    public const int Chest = 1;
    /// <summary>The hips, the torso's lower part.</summary>
    public const int Hips = 2;
    public const int ArmUpperL = 3;
    public const int ArmLowerL = 4;
    public const int ArmUpperR = 5;
    public const int ArmLowerR = 6;
    public const int LegUpperL = 7;
    public const int LegLowerL = 8;
    public const int LegUpperR = 9;
    public const int LegLowerR = 10;

    /// <summary>How many body parts a figure has.</summary>
    public const int Count = 11;
}
