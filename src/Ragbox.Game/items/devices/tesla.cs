using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The Tesla coil: a plain figure (the first three kinds) that touches its arc dies on the spot,
/// is thrown off and cries out, with sparks around the coil and at the part it struck.
/// </summary>
public sealed class tesla : Component
{
    /// <summary>Throw of the struck part, for one physics step, before it is tuned to our figures.</summary>
    public const float Force = 15000f;
    /// <summary>Half-width and half-height of the spray of sparks over the coil.</summary>
    public const float SparkSpreadX = 1.5f, SparkSpreadY = 0.4f;

    private static readonly string[] Kinds = { TemplateNames.Stick, TemplateNames.Stick2, TemplateNames.Stick3 };

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (!overlap.Other.IsAlive) return;
        var part = overlap.Other.Entity;
        if (part.Parent is not { } root || Array.IndexOf(Kinds, root.Name) < 0) return;
        if (root.GetComponent<stick>() is not { IsAlive: true } figure) return;
        var d = display.Of(this);
        var coil = Entity.Position;
        figure.health = 0;
        if (part.Body is { } body) DeviceRules.PushAway(body, coil, Force * DeviceRules.JoltShare);
        if (figure.stay) figure.stayOff();
        if (d == null) return;
        var rnd = Scene.Random;
        // Two sparks over the coil, a third half the time.
        for (int i = 0; i < rnd.Range(2, 4); i++)
            ShockBurst.Spark(Scene, d, new Vector2(coil.X + rnd.Range(-SparkSpreadX, SparkSpreadX), coil.Y + ShockBurst.Lift + rnd.Range(-SparkSpreadY, SparkSpreadY)), 0);
        var at = part.Position;
        ShockBurst.Spark(Scene, d, new Vector2(at.X + rnd.Range(-ShockBurst.Scatter, ShockBurst.Scatter), at.Y), 0);
        figure.Cry();
        GetComponent<SoundSource>()?.Play();
    }
}
