using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A free bullet: a small fast body that lives 1.5 s and hurts the first figure part it strikes,
/// by the kind of gun that fired it. It keeps flying and bouncing afterwards, harmless.
/// </summary>
public sealed class metak1 : Component
{
    /// <summary>Seconds of game time a bullet flies before it is removed.</summary>
    public const float Lifetime = 1.5f;

    public float timer;
    public bool contact;
    public Entity? father;

    /// <summary>
    /// The firing gun's name, taken when the bullet leaves the barrel: the gun may be deleted while
    /// its bullet is still in the air, and the bullet hurts as it was fired. Empty (no gun) does no harm.
    /// </summary>
    public string fatherName = "";

    /// <summary>Damage of a bullet by the name of the gun that fired it; 0 for any other.</summary>
    public static int DamageOf(string gunName) => gunName switch
    {
        TemplateNames.Rifle or TemplateNames.Carbine or TemplateNames.BattleRifle or TemplateNames.Hunter or TemplateNames.MachineGun => 4,
        TemplateNames.Smg or TemplateNames.Shotgun or TemplateNames.Musket => 3,
        TemplateNames.Tank => 10,
        _ => 0,
    };

    /// <summary>Names the gun that fires this bullet, now.</summary>
    public void FiredBy(Entity? gun)
    {
        father = gun;
        fatherName = gun is { IsAlive: true } g ? g.Name : "";
    }

    protected override void Update()
    {
        timer += Scene.Time.DeltaTime;
        if (timer > Lifetime) Scene.Remove(Entity);
    }

    /// <summary>The gun and its bullet ignored each other; that pair is dropped with the bullet.</summary>
    protected override void OnRemove()
    {
        if (father is not { IsAlive: true } gun || GetComponent<Collider>() is not { } own) return;
        var colliders = new List<Collider>();
        gun.GetComponentsInChildren(colliders);
        foreach (var c in colliders) Scene.Physics.IgnoreCollision(own, c, ignore: false);
    }

    protected override void OnContactBegin(in ContactInfo hit)
    {
        if (contact) return;
        var figure = MetakCol.FigureOf(hit.Other);
        if (figure == null) return;
        if (figure.stay)
        {
            figure.Cry();
            int damage = DamageOf(fatherName);
            if (damage > 0) figure.minusHealth(damage);
        }
        figure.createKrv(hit.Point);
        contact = true;
    }
}
