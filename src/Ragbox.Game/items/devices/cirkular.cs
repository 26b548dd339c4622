using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// A saw blade, or one roller of the crusher: the first touch of a whole figure tears it apart
/// with blood and a cry; every touch grinds (the blood sound) and knocks the part to one side.
/// The crusher's rollers, named "drobilica1" and "drobilica2", turn against each other.
/// </summary>
public sealed class cirkular : Component
{
    /// <summary>How fast a crusher roller turns, in degrees per second.</summary>
    public const float RollerSpeed = 300f;
    /// <summary>Sideways knock on a touching part, in newtons for one step (before the push scale).</summary>
    public const float SideKnock = 1000f;

    public SoundSource? aSource;
    public SoundSource? aSource2;
    public List<SoundClip> clip = new();
    public SoundClip? clipBlood;
    public Entity? blood;

    protected override void Update()
    {
        float turn = Entity.Name switch
        {
            TemplateNames.CrusherRoller => -RollerSpeed, // clockwise
            TemplateNames.CrusherRoller2 => RollerSpeed,
            _ => 0f,
        };
        if (turn != 0f) Entity.LocalRotation += turn * Scene.Time.DeltaTime;
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        var part = contact.Other;
        if (FigureTouch.FigureOf(part) is not { } figure) return;
        if (figure.joint)
        {
            FigureTouch.PullHinges(figure);
            DeviceRules.Splash(Scene, blood, part.Entity.Position);
            FigureTouch.PlayOneOf(aSource, clip, 0, Scene.Random);
            FigureTouch.Doom(figure);
        }
        if (aSource2 != null && !aSource2.IsPlaying)
        {
            aSource2.Clip = clipBlood;
            aSource2.Play();
        }
        int m = Scene.Random.Range(0, 2);
        part.Entity.Body?.AddForce(new Vector2(SideKnock * (2 * m - 1) * DeviceRules.PushScale, 0));
    }
}
