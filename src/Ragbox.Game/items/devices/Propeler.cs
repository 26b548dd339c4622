using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The propeller: its blade seems to turn (its width swings from full to nothing and back), it
/// tears apart the first figure it touches, and slaps every touching part to one side.
/// </summary>
public sealed class Propeler : Component
{
    /// <summary>Width change per frame of the blade, in local scale.</summary>
    public const float WidthStep = 0.4f;
    /// <summary>Sideways slap of a touching part for one physics step, before it is tuned to our figures.</summary>
    public const float Slap = 2000f;

    public bool skuplja = true;
    /// <summary>The drawn blade whose width swings; the propeller itself when not set.</summary>
    public Entity? blade;

    protected override void Update()
    {
        var e = blade is { IsAlive: true } b ? b : Entity;
        float x = e.LocalScale.X;
        if (skuplja)
        {
            x -= WidthStep;
            if (x < 0) skuplja = false;
        }
        else
        {
            x += WidthStep;
            if (x > 1) skuplja = true;
        }
        e.LocalScale = new Vector2(x, 1);
    }

    protected override void OnContactContinue(in ContactInfo contact)
    {
        if (!contact.Other.IsAlive) return;
        var part = contact.Other.Entity;
        if (FigureTouch.FigureOf(part) is not { } figure) return;
        if (figure.joint)
        {
            FigureTear.Apart(figure);
            if (display.Of(this)?.krvObject is { IsAlive: true } template) Scene.Instantiate(template, part.Position).SetActive(true);
            figure.Cry();
            if (GetComponent<SoundSource>() is { IsPlaying: false } voice) voice.Play();
        }
        int m = Scene.Random.Range(0, 2);
        part.Body?.AddForce(new Vector2(Slap * (2 * m - 1) * DeviceRules.BlowShare, 0));
    }
}
