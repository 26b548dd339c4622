using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The one explosion every explosive runs with its own numbers: everything with a body inside
/// the radius is thrown away from the centre, standing figures of the victim kinds die, and,
/// when priming is on, exploding barrels in reach light their fuse.
/// </summary>
public static class Blast
{
    /// <summary>
    /// Share of the named push that reaches a body. The explosives' push numbers are tuned for
    /// bodies about ten times heavier than our figure parts (a forearm is 0.3 kg): at full strength
    /// a barrel would fling a forearm at 170 m/s, tear every figure apart and throw it out of view.
    /// </summary>
    public const float PushScale = 0.1f;

    /// <summary>Seconds a short-lived blood copy stays.</summary>
    public const float ShortBloodLifetime = 3f;

    /// <summary>The kinds most blasts kill: the three plain figures.</summary>
    public static readonly IReadOnlyList<string> BarrelKinds = Array.AsReadOnly(new[]
    {
        TemplateNames.Stick, TemplateNames.Stick2, TemplateNames.Stick3,
    });

    /// <summary>Every figure kind; only the remote charge kills them all.</summary>
    public static readonly IReadOnlyList<string> AllKinds = Array.AsReadOnly(new[]
    {
        TemplateNames.Stick, TemplateNames.Stick2, TemplateNames.Stick3, TemplateNames.Stick4,
        TemplateNames.Stick5, TemplateNames.Stick6, TemplateNames.Stickman, TemplateNames.Stickman2,
    });

    /// <summary>
    /// Runs a blast at <paramref name="centre"/> (world units) for <paramref name="source"/>, the
    /// component whose entity sets it off (a barrel never primes itself). Pushes are continuous
    /// forces of <paramref name="pushForce"/> × <see cref="PushScale"/> newtons for the next physics step. A collider without a
    /// body of its own, a figure without its <see cref="stick"/>, a removed entity: skipped, silently.
    /// </summary>
    public static void Explode(Component source, Vector2 centre, float radius, float pushForce,
        IReadOnlyList<string> victimKinds, VictimBlood victimBlood, bool priming)
    {
        if (source is not { IsAlive: true } || !(radius > 0)) return;
        var scene = source.Scene;
        var self = source.Entity;
        // A fresh list per blast: blasts are rare, and a blast may set off another one's rules.
        var found = new List<Collider>();
        scene.Physics.OverlapCircle(centre, radius, found);
        for (int i = 0; i < found.Count; i++)
        {
            var k = found[i];
            if (!k.IsAlive) continue;
            var e = k.Entity;
            if (e.Name == TemplateNames.Blood) continue;
            if (priming && e != self && e.Name == TemplateNames.RedBarrel && e.GetComponent<bureExplode>() is { } barrel)
                barrel.Prime();
            if (e.Body is not { } body) continue;
            if (e.Parent is { } parent && IsVictim(parent.Name, victimKinds)
                && parent.GetComponent<stick>() is { stay: true } figure)
            {
                figure.health = 0;
                figure.stayOff();
                DropBlood(scene, figure, e.Position, victimBlood);
            }
            var away = body.Position - centre;
            if (away.LengthSquared() > 0) body.AddForce(Vector2.Normalize(away) * (pushForce * PushScale));
        }
    }

    private static bool IsVictim(string kind, IReadOnlyList<string> kinds)
    {
        for (int i = 0; i < kinds.Count; i++)
            if (string.Equals(kinds[i], kind, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void DropBlood(Scene scene, stick figure, Vector2 at, VictimBlood kind)
    {
        if (kind == VictimBlood.CreateKrv)
        {
            figure.createKrv(at);
            return;
        }
        var d = display.Of(figure);
        if (d?.krvObject is not { IsAlive: true } template) return;
        var copy = scene.Instantiate(template, at);
        copy.SetActive(true);
        if (kind == VictimBlood.ShortCopy) scene.Remove(copy, ShortBloodLifetime);
    }
}
