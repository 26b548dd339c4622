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
/// Body parts (<see cref="childrens"/>) follow a fixed order: 0, 2, 7, 8, 9, 10 carry motor
/// hinges while standing; 7 to 10 have frozen rotation while standing.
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

    private static readonly int[] MotorParts = { 0, 2, 7, 8, 9, 10 };
    private static readonly int[] FrozenParts = { 7, 8, 9, 10 };

    public Collider[] childrens = Array.Empty<Collider>();
    public Entity? myCopy;
    public Entity? healthBar;
    public int health = MaxHealth;
    public bool joint = true;
    public bool stay = true;
    public int stickSkin;
    public bool deathing;
    public float deathingTimer;
    public int deathingCount;
    public bool naocare;
    public bool helmet;
    public bool canMinus = true;
    public int myId;
    public bool timer;
    public float timerCount;

    [Transient] private display? controller;

    private display? Controller => controller ??= display.Of(this);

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

    public void minusHealth(int minus)
    {
        if (!canMinus) return;
        TakeDamage(minus);
        StartCoolDown();
    }

    public void minusHealthWithBlood(int minus, Vector3 pos)
    {
        if (!canMinus) return;
        TakeDamage(minus);
        canMinus = false;
        createKrv(new Vector2(pos.X, pos.Y));
        StartRoutine(WaitAndCanMinus());
    }

    public void minusHealthWithBlood(int minus, Vector2 pos) => minusHealthWithBlood(minus, new Vector3(pos, 0));

    public void minusHealthWithSound(int minus)
    {
        minusHealth(minus);
        Cry();
    }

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

    private IEnumerator WaitAndCanMinus()
    {
        yield return Wait(CoolDown);
        canMinus = true;
    }

    // ---- blood -----------------------------------------------------------------------------

    public void createKrv(Vector2 pos)
    {
        if (Scene.Services.Platform == RuntimePlatform.IPhonePlayer) return;
        SpawnBlood(pos);
    }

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

    /// <summary>A joint of this figure broke under load.</summary>
    public void BrokeJoint()
    {
        Cry();
        if (Entity.ChildCount > 1 && Entity.GetChild(1) is { IsAlive: true } torso)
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
