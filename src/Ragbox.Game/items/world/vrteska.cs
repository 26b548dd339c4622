using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The carousel: whatever figure part bumps into it is knocked sideways, left or right by chance,
/// and a standing figure goes limp with a cry; hand-held tools and weapons are knocked with a
/// fifth of the force and no cry.
/// </summary>
public sealed class vrteska : Component
{
    /// <summary>Knocks in the game's table newtons, for one physics step.</summary>
    public const float FigureKnock = 50000f, ToolKnock = 10000f;
    /// <summary>Table newtons to ours.</summary>
    public const float ForceScale = 0.015f;

    public SoundSource? aSource;
    public SoundClip? clip;

    protected override void OnContactBegin(in ContactInfo contact)
    {
        var other = contact.OtherEntity;
        if (FigureTouch.IsBodyPart(other))
        {
            other.Body?.AddForce(new Vector2(FigureKnock * ForceScale * Side(), 0));
            if (other.Parent?.GetComponent<stick>() is { } figure)
            {
                if (figure.stay) figure.stayOff();
                figure.Cry();
            }
            Knock();
        }
        else if (other.Tag is "gun" or "spric" or "noz" or "soker" or "busilica" or "bomb")
        {
            Knock();
            other.Body?.AddForce(new Vector2(ToolKnock * ForceScale * Side(), 0));
        }
    }

    private float Side() => Scene.Random.Range(0, 2) == 0 ? -1f : 1f;

    private void Knock()
    {
        if (aSource == null) return;
        aSource.Clip = clip;
        aSource.Play();
    }
}
