using System.Collections;
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Figure;

/// <summary>
/// A figure: health and its bar, the damage operations every item rule calls, the shared
/// damage cool-down, slow death, the limp state, tearing apart, blood and the zombie skins.
/// Body parts (<see cref="childrens"/>) follow a fixed order, named by <see cref="BodyPart"/>: the
/// head, the hips and the four leg parts carry motor hinges while standing; the leg parts have
/// frozen rotation while standing.
/// </summary>
public sealed class stick : Component
{
    /// <summary>Full health.</summary>
    public const int MaxHealth = 10;
    /// <summary>Bar scale lost per point of damage.</summary>
    public const float BarPerDamage = 1f / 5.7f;
    /// <summary>Bar scale per point of health when healing redraws it (1.75 at full health).</summary>
    public const float BarPerHealth = 0.175f;
    /// <summary>Seconds during which further damage is ignored.</summary>
    public const float CoolDown = 0.1f;
    /// <summary>Seconds a doomed figure stays before it is removed.</summary>
    public const float RemovalDelay = 2f;
    /// <summary>Seconds between slow-death ticks, and how many ticks a slow death has.</summary>
    public const float DeathTickInterval = 1f;
    public const int DeathTicks = 6;
    public const int DeathTickDamage = 2;
    /// <summary>Seconds a blood splash copy is scheduled to live at most.</summary>
    public const float BloodLifetime = 6f;

    // The parts whose hinge motors hold the figure up, and the parts kept from turning, while it stands.
    private static readonly int[] MotorParts = { BodyPart.Head, BodyPart.Hips, BodyPart.LegUpperL, BodyPart.LegLowerL, BodyPart.LegUpperR, BodyPart.LegLowerR };
    private static readonly int[] FrozenParts = { BodyPart.LegUpperL, BodyPart.LegLowerL, BodyPart.LegUpperR, BodyPart.LegLowerR };

    /// <summary>The body parts' colliders, in the <see cref="BodyPart"/> order the operations rely on.</summary>
    public Collider[] childrens = Array.Empty<Collider>();
    /// <summary>The template this figure was copied from (the kind's entry in the controller's stickId); the washer, the cannon and the teleporter make their copies from it.</summary>
    public Entity? myCopy;
    /// <summary>The health bar above the head; its horizontal scale shows the health.</summary>
    public Entity? healthBar;
    /// <summary>Health points, <see cref="MaxHealth"/> when whole; damage can take it below 0.</summary>
    public int health = MaxHealth;
    /// <summary>The figure is still in one piece; cleared when it is torn apart or a joint breaks, so tearing rules act once.</summary>
    public bool joint = true;
    /// <summary>The figure stands (is alive); cleared for good by <see cref="stayOff"/>. Nearly every rule tests it before hurting.</summary>
    public bool stay = true;
    /// <summary>The skin: 0 its own, 1 to 3 the zombie skins.</summary>
    public int stickSkin;
    /// <summary>A slow death (poison) is running: <see cref="DeathTicks"/> ticks of damage, one a second.</summary>
    public bool deathing;
    /// <summary>Seconds since the last slow-death tick.</summary>
    public float deathingTimer;
    /// <summary>Slow-death ticks done so far.</summary>
    public int deathingCount;
    /// <summary>The figure wears glasses ("naocare"); a second pair is refused.</summary>
    public bool naocare;
    /// <summary>The figure wears a hat or other headgear; a second one is refused.</summary>
    public bool helmet;
    /// <summary>Damage is accepted now; false during the <see cref="CoolDown"/> after any accepted damage.</summary>
    public bool canMinus = true;
    /// <summary>The figure's kind: its template's index in the controller's stickId.</summary>
    public int myId;
    /// <summary>The figure is doomed: it is removed <see cref="RemovalDelay"/> seconds after this is set.</summary>
    public bool timer;
    /// <summary>Seconds counted since <see cref="timer"/> was set.</summary>
    public float timerCount;

    [Transient] private display? controller;

    private display? Controller => controller ??= display.Of(this);

    // Before the first step: records the template, and keeps the figure's own parts from colliding with each other.
    protected override void Start()
    {
        var d = Controller;
        if (d != null && myId >= 0 && myId < d.stickId.Length) myCopy = d.stickId[myId];
        var physics = Scene.Physics;
        for (int i = 0; i < childrens.Length; i++)
            for (int j = 0; j < childrens.Length; j++)
                if (childrens[i] is { IsAlive: true } a && childrens[j] is { IsAlive: true } b)
                    physics.IgnoreCollision(a, b);
    }

    // Each frame: a doomed figure is removed once its time is up; a slow death ticks while the figure stands.
    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        if (timer)
        {
            timerCount += dt;
            if (timerCount > RemovalDelay)
            {
                Scene.Remove(Entity);
                return;
            }
        }
        if (deathing && stay)
        {
            deathingTimer += dt;
            if (deathingTimer > DeathTickInterval)
            {
                deathingTimer = 0;
                deathingCount++;
                minusHealth(DeathTickDamage);
                Cry();
                if (health <= 0) stayOff();
                if (deathingCount >= DeathTicks)
                {
                    deathingTimer = 0;
                    deathingCount = 0;
                    deathing = false;
                }
            }
        }
    }

    // ---- damage ----------------------------------------------------------------------------

    /// <summary>Takes <paramref name="minus"/> health unless the cool-down runs, then starts it; at 0 the figure goes limp.</summary>
    public void minusHealth(int minus)
    {
        if (!canMinus) return;
        TakeDamage(minus);
        StartCoolDown();
    }

    /// <summary>As <see cref="minusHealth"/>, with a blood splash at <paramref name="pos"/>; neither during the cool-down.</summary>
    public void minusHealthWithBlood(int minus, Vector3 pos)
    {
        if (!canMinus) return;
        TakeDamage(minus);
        canMinus = false;
        createKrv(new Vector2(pos.X, pos.Y));
        StartRoutine(WaitAndCanMinus());
    }

    /// <summary>As the other overload, at a point in the plane.</summary>
    public void minusHealthWithBlood(int minus, Vector2 pos) => minusHealthWithBlood(minus, new Vector3(pos, 0));

    /// <summary><see cref="minusHealth"/>, then a death cry that plays even when the cool-down swallowed the damage.</summary>
    public void minusHealthWithSound(int minus)
    {
        minusHealth(minus);
        Cry();
    }

    /// <summary>Heals up to <see cref="MaxHealth"/> and redraws the bar; ignores the cool-down, and a limp figure stays limp.</summary>
    public void plusHealth(int plus)
    {
        health = Math.Min(health + plus, MaxHealth);
        if (healthBar is { IsAlive: true } bar)
            bar.LocalScale = new Vector2(health * BarPerHealth, bar.LocalScale.Y);
    }

    private void TakeDamage(int minus)
    {
        health -= minus;
        if (healthBar is { IsAlive: true } bar)
            bar.LocalScale = new Vector2(bar.LocalScale.X - minus / 5.7f, bar.LocalScale.Y);
        if (health <= 0) stayOff();
    }

    private void StartCoolDown()
    {
        canMinus = false;
        StartRoutine(WaitAndCanMinus());
    }

    // The cool-down: damage is accepted again after CoolDown seconds.
    private IEnumerator WaitAndCanMinus()
    {
        yield return Wait(CoolDown);
        canMinus = true;
    }

    // ---- blood -----------------------------------------------------------------------------

    /// <summary>A blood ("krv") splash at <paramref name="pos"/>, gone after <see cref="BloodLifetime"/>; none on iOS.</summary>
    public void createKrv(Vector2 pos)
    {
        if (Scene.Services.Platform == RuntimePlatform.IPhonePlayer) return;
        SpawnBlood(pos);
    }

    /// <summary>A blood splash unless the cool-down runs, then starts it; on every platform.</summary>
    public void createKrvLimit(Vector2 pos)
    {
        if (!canMinus) return;
        SpawnBlood(pos);
        StartCoolDown();
    }

    private void SpawnBlood(Vector2 pos)
    {
        var template = Controller?.krvObject;
        if (template is not { IsAlive: true }) return;
        var splash = Scene.Instantiate(template, pos);
        splash.SetActive(true);
        Scene.Remove(splash, BloodLifetime);
    }

    // ---- death -----------------------------------------------------------------------------

    /// <summary>The figure goes limp for good: motors off, legs free to turn, bar hidden.</summary>
    public void stayOff()
    {
        if (!stay) return;
        stay = false;
        health = 0;
        healthBar?.SetActive(false);
        foreach (int i in MotorParts)
            if (Part(i)?.GetComponent<HingeJoint>() is { } hinge) hinge.UseMotor = false;
        foreach (int i in FrozenParts)
            if (Part(i)?.Body is { } body) body.RotationFrozen = false;
    }

    /// <summary>Limp, then the pieces fall apart; the figure is removed 2 s later.</summary>
    public void deleteJoints()
    {
        stayOff();
        for (int i = 0; i < childrens.Length; i++)
            if (Part(i) is { } part && part.GetComponent<HingeJoint>() is { } hinge)
                part.RemoveComponent(hinge);
        timer = true;
        joint = false;
    }

    /// <summary>A joint of this figure broke under load: cry, blood at the chest, limp, removed 2 s later.</summary>
    public void BrokeJoint()
    {
        Cry();
        if (Entity.ChildCount > BodyPart.Chest && Entity.GetChild(BodyPart.Chest) is { IsAlive: true } torso)
            createKrv(torso.Position);
        stayOff();
        timer = true;
        joint = false;
    }

    /// <summary>Plays death cry 0 or 1 with equal chance on the figure's voice.</summary>
    public void Cry()
    {
        var clips = Controller?.stickDead;
        var voice = GetComponent<SoundSource>();
        if (clips == null || clips.Length < 2 || voice == null) return;
        voice.Clip = clips[Scene.Random.Range(0, 2)];
        voice.Play();
    }

    // ---- zombie skins ----------------------------------------------------------------------

    // The zombie skins: every body part takes the sprite of the same part of a zombie figure.
    // Skin 1 comes from the second zombie figure and skin 2 from the first, as the art was made.
    public void changeZombie1() => ChangeSkin(Controller?.zombie2Real, 1);
    public void changeZombie2() => ChangeSkin(Controller?.zombie1Real, 2);
    public void changeZombie3() => ChangeSkin(Controller?.zombie3Real, 3);

    private void ChangeSkin(Entity? model, int skin)
    {
        var source = model?.GetComponent<stick>();
        if (source != null)
        {
            int n = Math.Min(childrens.Length, source.childrens.Length);
            for (int k = 0; k < n; k++)
            {
                var mine = Part(k)?.GetComponent<SpriteRenderer>();
                var theirs = source.childrens[k]?.Entity.GetComponent<SpriteRenderer>();
                if (mine == null || theirs == null) continue;
                // The model's parts are drawn at its own build; this figure keeps its own sizes.
                if (mine.Size == Vector2.Zero) mine.Size = mine.DrawSize;
                mine.Sprite = theirs.Sprite;
            }
        }
        stickSkin = skin;
    }

    /// <summary>The entity of body part <paramref name="index"/>, or null when it is out of range or was removed.</summary>
    public Entity? Part(int index)
    {
        if (index < 0 || index >= childrens.Length) return null;
        var c = childrens[index];
        return c is { IsAlive: true } ? c.Entity : null;
    }
}
