using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The washing machine: a figure the player drags into it by one of its own parts is swallowed
/// (the drag ends first), and 1.5 s later a fresh limp copy of its kind is thrown out of the top,
/// up and to one side, crying. One figure at a time; while it washes it ignores everything.
/// </summary>
public sealed class wash : Component
{
    /// <summary>Seconds of game time a figure stays inside.</summary>
    public const float WashTime = 1.5f;
    /// <summary>How far above the machine's centre the copy appears (its feet), in world units.</summary>
    public const float OutHeight = 1.5f;
    /// <summary>The throw on the copy's first part, in newtons for one step (before the push scale).</summary>
    public const float ThrowSide = 30000f, ThrowUp = 20000f;
    /// <summary>
    /// Share of the throw that reaches the copy's head. The push lands on the head alone, and the
    /// neck of our lightest figure snaps above about 1760 N: at the machines' usual tenth the copy
    /// would come out beheaded. At this share it leaves at about 5 units a second, in one piece.
    /// </summary>
    public const float ThrowScale = 0.04f;

    public SoundSource? aSource;
    public List<SoundClip> clipDeath = new();
    public bool washGo;
    public float timer;
    public Entity? stickCopy;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (washGo || GetComponent<stickPress>() is { press: true }) return;
        var d = D;
        if (d?.pressedInst is not { IsAlive: true } held || held.Parent is not { IsAlive: true } dragged || !FigureTouch.IsBodyPart(held)) return;
        if (contact.Other.Entity.Parent != dragged) return;
        // Without its template no copy could come out: the figure is left where it is.
        if (dragged.GetComponent<stick>()?.myCopy is not { IsAlive: true } template) return;
        stickCopy = template;
        EndDrag(d, held);
        d.globalList.Remove(dragged);
        Scene.Remove(dragged);
        washGo = true;
    }

    /// <summary>Lets go of what the player holds, as the bin does, before it disappears.</summary>
    private static void EndDrag(display d, Entity held)
    {
        if (held.GetComponent<stickPress>() is { } press) press.press = false;
        if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
        d.pressedInst = null;
    }

    protected override void Update()
    {
        if (!washGo) return;
        timer += Scene.Time.DeltaTime;
        if (timer <= WashTime) return;
        timer = 0;
        int m = Scene.Random.Range(0, 2);
        washGo = false;
        if (stickCopy is not { IsAlive: true } template) return;
        var copy = Scene.Instantiate(template, Entity.Position + new Vector2(0, OutHeight));
        copy.SetActive(true);
        var figure = copy.GetComponent<stick>();
        figure?.stayOff();
        if (copy.ChildCount > BodyPart.Head && copy.GetChild(BodyPart.Head) is { } first && first.GetComponent<stickPress>() != null)
            first.Body?.AddForce(new Vector2(ThrowSide * (2 * m - 1), ThrowUp) * ThrowScale);
        if (figure != null) figure.myCopy = template;
        FigureTouch.PlayOneOf(copy.GetComponent<SoundSource>(), clipDeath, 0, Scene.Random);
        D?.globalList.Add(copy);
        aSource?.Play();
    }
}
