using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The acid flask: it survives figures and items, and shatters on the room's walls, floor and
/// ceiling (the pieces under "Zid"). The splash kills the standing plain figures within reach and
/// lights the exploding barrels there. Once shattered it never acts again.
/// </summary>
public sealed class Acid : Component
{
    /// <summary>Reach of the splash, in world units from the flask's centre.</summary>
    public const float Radius = 2f;
    /// <summary>Seconds the spent flask lingers (its shatter sound and splash play out), then it goes.</summary>
    public const float RemovalDelay = 2f;
    public const string WallParent = TemplateNames.Walls;

    /// <summary>
    /// Set on the first shatter. Several contacts may begin in the same step (both ends of a
    /// flask lying flat, a corner): the later reports of that step find it set.
    /// </summary>
    public bool shattered;

    // Scratch for the splash query; it runs once per flask.
    [Transient] private List<Collider>? found;

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (shattered || !contact.Other.IsAlive) return;
        if (contact.OtherEntity.Parent is not { Name: WallParent }) return;
        Shatter();
    }

    private void Shatter()
    {
        shattered = true;
        LetGo();
        var comps = Entity.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.Enabled = false;
        GetComponent<SoundSource>()?.Play();
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        // The splash and shards are children: they burst as the glass goes.
        for (int i = 0; i < Entity.ChildCount; i++)
            if (Entity.GetChild(i).GetComponent<ParticleEmitter>() is { } fx) fx.Play();
        Scene.Remove(Entity, RemovalDelay);
        Splash();
    }

    /// <summary>A flask smashed against the wall while held leaves the hand: nothing stays hung on the pointer.</summary>
    private void LetGo()
    {
        if (GetComponent<stickPress>() is { press: true } handle) handle.press = false;
        var d = display.Of(this);
        if (d == null) return;
        if (d.pressedInst == Entity) d.pressedInst = null;
        if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge && Entity.Body != null && hinge.ConnectedBody == Entity.Body)
            hinge.ConnectedBody = null;
    }

    private void Splash()
    {
        var list = found ??= new List<Collider>();
        list.Clear();
        Scene.Physics.OverlapCircle(Entity.Position, Radius, list);
        for (int i = 0; i < list.Count; i++)
        {
            var k = list[i];
            if (!k.IsAlive) continue;
            var e = k.Entity;
            if (e.Name == TemplateNames.Blood) continue;
            if (e != Entity && e.Name == TemplateNames.RedBarrel && e.GetComponent<bureExplode>() is { } barrel) barrel.Prime();
            if (e.Body == null || e.Parent is not { } parent) continue;
            if (parent.Name is FigureTouch.Stick or FigureTouch.Stick2 or FigureTouch.Stick3
                && parent.GetComponent<stick>() is { stay: true } figure)
            {
                figure.health = 0;
                figure.stayOff();
            }
        }
        list.Clear();
    }
}
