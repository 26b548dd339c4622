using System.Collections;
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A held weapon or hand tool: while the player holds it, it turns its x axis towards the
/// nearest figure part; a firearm also fires on a fixed cycle of held time by switching its two
/// children, child 0 the muzzle effect (the flash, or the loaded rocket) and child 1 the hit zone
/// or the bullet launcher. Hand tools only aim, and hurt by touch: a held tool's solid collider
/// touching a figure part acts by the tool's name, and a trigger of a held lamp, or a light beam
/// whether held or not, floors the standing figure it lights.
/// </summary>
public sealed class puska : Component
{
    /// <summary>Held seconds between shots of an ordinary firearm, and of the rocket launcher.</summary>
    public const float ShotInterval = 0.5f;
    public const float RocketInterval = 1.5f;
    /// <summary>Seconds the hit zone of a shot is live, then the flash stays this much longer.</summary>
    public const float HitZoneTime = 0.05f;
    public const float FlashTail = 0.05f;
    /// <summary>Seconds the rocket launcher's hit zone is live, then until the next rocket shows.</summary>
    public const float RocketZoneTime = 0.1f;
    public const float RocketReload = 0.4f;
    /// <summary>Seconds after a tool contact during which further contacts are ignored.</summary>
    public const float ContactCoolDown = 0.2f;
    public const float RadToDeg = 57.29578f;

    public const string RocketLauncherName = TemplateNames.RocketLauncher;
    /// <summary>The plunger's shove on the part it touches, for one physics step, in the game's table newtons.</summary>
    public const float PlungerPush = 5000f;
    /// <summary>
    /// Table newtons to ours, as for the blast and the machines: the numbers are meant for parts
    /// about ten times heavier than ours, and at full strength one touch flings a figure off screen.
    /// </summary>
    public const float PlungerScale = Blast.PushScale;

    public Entity? metak;
    /// <summary>Template value: held seconds between shots; 0 takes the gun's own by its kind (a pack's gun sets it).</summary>
    public float shotInterval;
    public float rot_z;
    public Vector3 diff;
    public float timer;
    public bool col;

    [Transient] private display? controller;
    [Transient] private stickPress? presser;

    private display? Controller => controller ??= display.Of(this);

    protected override void Update()
    {
        var tag = Entity.Tag;
        if (tag == "noPress") return;
        float dt = Scene.Time.DeltaTime;
        if (col)
        {
            timer += dt;
            if (timer > ContactCoolDown)
            {
                col = false;
                timer = 0;
            }
        }
        presser ??= GetComponent<stickPress>();
        if (presser is not { press: true }) return;
        Aim();
        if (IsHandTool(tag)) return;
        timer += dt;
        if (Entity.Name == RocketLauncherName)
        {
            if (timer > RocketInterval)
            {
                if (Child(0) is { } rocket) rocket.SetActive(false);
                if (Child(1)?.GetComponent<Collider>() is { } zone) zone.Enabled = true;
                StartRoutine(WaitAndEnableRaketaMetak());
                Shot();
            }
        }
        else if (timer > (shotInterval > 0 ? shotInterval : ShotInterval))
        {
            Child(0)?.SetActive(true);
            Child(1)?.SetActive(true);
            StartRoutine(WaitAndDisableColMetak(0));
            Shot();
        }
    }

    public static bool IsHandTool(string tag) => tag is "noz" or "soker" or "busilica" or "lampa" or "suzavac";

    /// <summary>Turns the item's x axis to the nearest figure part; with none it keeps its angle.</summary>
    private void Aim()
    {
        var e = Entity;
        var here = e.Position;
        Vector2 d;
        if (PointerAim.At(this, out var pointer)) d = pointer - here;
        else if (Controller?.getNearestStick(here) is { } target) d = target.Position - here;
        else return;
        if (d == Vector2.Zero) return;
        d = Vector2.Normalize(d);
        diff = new Vector3(d, 0);
        rot_z = MathF.Atan2(d.Y, d.X) * RadToDeg;
        e.Rotation = rot_z;
        // The turn replaces any spin the drag gave it, so it neither wobbles nor whirls off when let go.
        if (e.Body is { } body) body.AngularVelocity = 0;
        // Pointing left, the item is mirrored top to bottom, drawing and outline alike, so it
        // stays the right way up (a tank keeps its tracks under it).
        Ragbox.Game.Items.Devices.HeldAim.KeepUpright(e, rot_z);
    }

    private void Shot()
    {
        GetComponent<SoundSource>()?.Play();
        // Children after the flash and the hit zone stay active and puff the shot's smoke.
        var e = Entity;
        for (int i = 2; i < e.ChildCount; i++)
            if (e.GetChild(i) is { IsAlive: true } c) c.GetComponent<ParticleEmitter>()?.Play();
        timer = 0;
    }

    private bool Held => (presser ??= GetComponent<stickPress>()) is { press: true };

    /// <summary>A held tool touching a figure part: cry and damage while it stands, then the tool's own after-effect.</summary>
    protected override void OnContactBegin(in ContactInfo contact)
    {
        var figure = MetakCol.FigureOf(contact.Other);
        if (figure == null || col || Entity.Tag == "gun" || !Held) return;
        var name = Entity.Name;
        if (name is TemplateNames.Torch or TemplateNames.LaserPointer or TemplateNames.TearGas) return;
        var part = contact.OtherEntity;
        if (figure.stay)
        {
            figure.Cry();
            switch (name)
            {
                case TemplateNames.Sword: figure.minusHealth(2); break;
                case TemplateNames.Icicle: figure.minusHealth(3); break;
                case TemplateNames.GreatSword: figure.minusHealth(4); break;
                case TemplateNames.Plunger:
                    figure.minusHealth(2);
                    // A part may have no body of its own (a worn piece, a stripped part): then nothing is pushed.
                    if (part.Body is { } body)
                    {
                        var away = Entity.Position - part.Position;
                        if (away != Vector2.Zero) body.AddForce(-Vector2.Normalize(away) * (PlungerPush * PlungerScale));
                    }
                    break;
                case TemplateNames.Shocker or TemplateNames.Iron: figure.stayOff(); break;
            }
        }
        var voice = GetComponent<SoundSource>();
        switch (name)
        {
            case TemplateNames.Shocker:
                Spark(figure);
                voice?.Play();
                break;
            case TemplateNames.Iron:
                voice?.Play();
                break;
            case TemplateNames.Drill:
                figure.deleteJoints();
                voice?.Play();
                figure.createKrv(contact.Point);
                break;
            case TemplateNames.Lighter:
                break;
            default:
                voice?.Play();
                figure.createKrv(contact.Point);
                break;
        }
        col = true;
    }

    /// <summary>A figure part in the light: a beam floors a standing figure, a held lamp too; other held triggers only make it cry.</summary>
    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        var figure = MetakCol.FigureOf(overlap.Other);
        if (figure == null || !figure.stay) return;
        var name = Entity.Name;
        if (name is TemplateNames.BeaconBeam or TemplateNames.BeaconBeam2)
        {
            figure.Cry();
            figure.stayOff();
            GetComponent<SoundSource>()?.Play();
            return;
        }
        if (!Held) return;
        figure.Cry();
        if (name != TemplateNames.Torch) return;
        figure.stayOff();
        GetComponent<SoundSource>()?.Play();
    }

    /// <summary>The shocker's spark at the figure's chest, turned as the chest is.</summary>
    private void Spark(stick figure)
    {
        var d = Controller;
        var f = figure.Entity;
        if (d == null || f.ChildCount <= BodyPart.Chest || f.GetChild(BodyPart.Chest) is not { IsAlive: true } anchor) return;
        Ragbox.Game.Items.Devices.ShockBurst.Spark(Scene, d, anchor.Position, anchor.Rotation, 0f);
    }

    private Entity? Child(int index)
    {
        var e = Entity;
        return index < e.ChildCount && e.GetChild(index) is { IsAlive: true } c ? c : null;
    }

    /// <summary>The hit zone stays live for a moment, the flash a moment longer.</summary>
    private IEnumerator WaitAndDisableColMetak(int index)
    {
        yield return Wait(HitZoneTime);
        Child(1)?.SetActive(false);
        yield return Wait(FlashTail);
        Child(index)?.SetActive(false);
    }

    /// <summary>The rocket's hit zone is live for a moment; the next rocket shows in the tube later.</summary>
    private IEnumerator WaitAndEnableRaketaMetak()
    {
        yield return Wait(RocketZoneTime);
        if (Child(1)?.GetComponent<Collider>() is { } zone) zone.Enabled = false;
        yield return Wait(RocketReload);
        Child(0)?.SetActive(true);
    }
}
