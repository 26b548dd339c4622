using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The human cannon: a figure the player drags against it is swallowed (the drag ends first),
/// the cannon smokes for 2 s and then fires a fresh, limp copy of the figure out towards -x with
/// a bang. One figure at a time; a cannon that is itself held takes none.
/// </summary>
public sealed class top : Component
{
    /// <summary>Seconds from loading to the shot, and between two pairs of smoke puffs.</summary>
    public const float FireDelay = 2f, PuffInterval = 0.4f;
    /// <summary>The shot's push on the fired figure's first part, in the game's table newtons, world axes.</summary>
    public static readonly Vector2 ShotForce = new(-100000f, 20000f);
    /// <summary>Table newtons to ours: the figure leaves at about 30 units/s without tearing at the neck.</summary>
    public const float ForceScale = 0.08f;
    /// <summary>Where things appear, from the cannon's position, in world axes.</summary>
    public static readonly Vector2 MuzzleOffset = new(-1f, 0.7f), BlastOffset = new(-1.2f, 0.5f), SmokeOffset = new(0.8f, 0.1f);
    public const float SmokeSpreadX = 0.25f, SmokeSpreadY = 0.15f;
    public const float BlastScale = 2f;

    public SoundSource? aSource;
    public SoundClip? clip;
    /// <summary>Played when a figure goes in; may be absent.</summary>
    public SoundClip? loadClip;
    public List<SoundClip> clipDeath = new();
    public bool topGo;
    public float timer;
    public float timerCount;
    public Entity? stickCopy;
    public Entity? dim;
    public Entity? explosion;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (topGo || GetComponent<stickPress>() is { press: true }) return;
        var d = D;
        if (d?.pressedInst is not { IsAlive: true } held || !FigureTouch.IsBodyPart(held)) return;
        var figure = held.Parent;
        if (figure == null || contact.OtherEntity.Parent != figure) return;
        if (figure.GetComponent<stick>()?.myCopy is not { IsAlive: true } template) return;

        stickCopy = template;
        HeldItem.LetGoOf(d, figure);
        d.globalList.Remove(figure);
        Scene.Remove(figure);
        topGo = true;
        if (aSource != null && loadClip != null)
        {
            aSource.Clip = loadClip;
            aSource.Play();
        }
    }

    protected override void Update()
    {
        if (!topGo) return;
        float dt = Scene.Time.DeltaTime;
        timerCount += dt;
        if (timerCount > PuffInterval)
        {
            Puff();
            Puff();
            timerCount = 0;
        }
        timer += dt;
        if (timer > FireDelay) Fire();
    }

    private void Puff()
    {
        if (dim is not { IsAlive: true } template) return;
        var r = Scene.Random;
        var at = Entity.Position + SmokeOffset + new Vector2(r.Range(-SmokeSpreadX, SmokeSpreadX), r.Range(-SmokeSpreadY, SmokeSpreadY));
        Scene.Instantiate(template, at).SetActive(true);
    }

    private void Fire()
    {
        timer = 0;
        topGo = false;
        if (aSource != null)
        {
            aSource.Clip = clip;
            aSource.Play();
        }
        var at = Entity.Position;
        if (stickCopy is { IsAlive: true } template)
        {
            var copy = Scene.Instantiate(template, at + MuzzleOffset);
            copy.SetActive(true);
            var figure = copy.GetComponent<stick>();
            figure?.stayOff();
            if (copy.ChildCount > BodyPart.Head && copy.GetChild(BodyPart.Head).Body is { } first) first.AddForce(ShotForce * ForceScale);
            if (figure != null) figure.myCopy = stickCopy;
            if (copy.GetComponent<SoundSource>() is { } voice && clipDeath.Count >= 2)
            {
                voice.Clip = clipDeath[Scene.Random.Range(0, 2)];
                voice.Play();
            }
            D?.globalList.Add(copy);
        }
        if (explosion is { IsAlive: true } boom)
        {
            var fx = Scene.Instantiate(boom, at + BlastOffset);
            fx.LocalScale = new Vector2(BlastScale, BlastScale);
            fx.SetActive(true);
        }
    }
}
