namespace Ragbox.Game.Items.Weapons;

/// <summary>What a blast leaves where it kills a figure, at the body part it met first.</summary>
public enum VictimBlood
{
    /// <summary>The figure's own splash (<c>createKrv</c>): gone after 6 s, none on iOS.</summary>
    CreateKrv,
    /// <summary>A copy of the shared blood template with no removal of its own (the splash still dries up by itself).</summary>
    StayingCopy,
    /// <summary>A copy of the shared blood template removed after 3 s.</summary>
    ShortCopy,
}
