using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// One frame of an area shock device: every body part inside the radius is pushed away, shocked
/// and sparked on its own, whether its figure still stands or not; the power line also lights bulbs.
/// </summary>
public static class AreaShock
{
    /// <summary>Name of a bulb copy, and the sprite index of its lit picture.</summary>
    public const string BulbName = TemplateNames.Bulb;
    public const int LitBulb = 1;
    /// <summary>Sparks made at each part, each frame.</summary>
    public const int Sparks = 4;

    /// <param name="force">The device's push number for one frame at 60 frames per second.</param>
    /// <param name="damage">Health taken per shock when <paramref name="hurts"/>; otherwise the figure goes limp.</param>
    /// <param name="sparkScale">0 keeps the spark template's size.</param>
    public static void Run(Component device, List<Collider> found, float radius, float force, int damage,
        bool hurts, float sparkScale, bool lightsBulbs)
    {
        var d = display.Of(device);
        if (d == null) return;
        var scene = device.Scene;
        var centre = device.Entity.Position;
        float push = force * DeviceRules.ShockShare;
        found.Clear();
        scene.Physics.OverlapCircle(centre, radius, found);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.IsAlive) continue;
            var e = c.Entity;
            var figure = FigureTouch.FigureOf(e);
            if (figure == null)
            {
                if (lightsBulbs) LightBulb(d, e);
                continue;
            }
            if (e.Body is not { } body) continue;
            FramePush.Away(body, centre, push);
            if (figure.stay)
            {
                if (hurts) figure.minusHealthWithSound(damage);
                else figure.stayOff();
            }
            ShockBurst.At(device, d, figure, e.Position, Sparks, sparkScale);
        }
        found.Clear();
    }

    private static void LightBulb(display d, Entity e)
    {
        if (e.Name != BulbName || e.ChildCount == 0) return;
        var glow = e.GetChild(0);
        if (glow.ActiveSelf) return;
        if (d.sijalica.Length > LitBulb && e.GetComponent<SpriteRenderer>() is { } sprite) sprite.Sprite = d.sijalica[LitBulb];
        glow.SetActive(true);
    }
}
