using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// Makes an entity grabbable: a press over its collider marks it held and hangs its body on the
/// drag anchor; release lets it fly on. Also shows the action button of charges and switches, and
/// carries out the rope tool (tie, cut) on top of the grab.
/// </summary>
public sealed class stickPress : Component
{
    /// <summary>How long a bottle's scattered effects live, in seconds.</summary>
    public const float BottleEffectLifetime = 7f;

    // Rope look.
    public const float RopeWidth = 0.05f;
    public const string RopeLayer = "ui";
    public const int RopeOrder = 50;

    public bool press;
    public bool over;
    public Entity? father;
    public bool destroyFather = true;

    [Transient] private display? controller;

    private display? Controller => controller ??= display.Of(this);

    protected override void OnPointerEnter() => over = true;
    protected override void OnPointerLeave() => over = false;

    protected override void OnCreate()
    {
        var d = Controller;
        if (d?.effectFolder is not { IsAlive: true } folder) return;
        int effect = Entity.Name switch
        {
            TemplateNames.Bottle => 0,
            TemplateNames.Bottle2 => 1,
            _ => -1,
        };
        if (effect < 0 || effect >= folder.ChildCount) return;
        var template = folder.GetChild(effect);
        int copies = Scene.Random.Range(6, 8);
        for (int i = 0; i < copies; i++)
        {
            var copy = Scene.Instantiate(template, Entity.Position);
            copy.SetActive(true);
            Scene.Remove(copy, BottleEffectLifetime);
        }
    }

    protected override void OnRemove()
    {
        if (destroyFather && father is { IsAlive: true } f) Scene.Remove(f);
    }

    protected override void Update()
    {
        var input = Scene.Services.Input;
        var d = Controller;
        if (d == null) return;
        if (input.PrimaryDown && over && d.invList is not { ActiveInHierarchy: true })
            Press(d, input.PointerScreen);
        if (input.PrimaryUp && press)
        {
            d.pressedInst = null;
            if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
            press = false;
        }
    }

    private void Press(display d, Vector2 pointerScreen)
    {
        UndoHistory.Of(this)?.Record();
        press = true;
        d.pressedInst = Entity;
        var cam = Scene.MainCamera;
        if (cam != null) Attach(d, cam.ScreenToWorld(pointerScreen));
        d.otherButtonsOff();
        ShowActionButton(d);
        switch (d.ropeMode)
        {
            case 1: Tie(d); break;
            case 2: Cut(d); break;
        }
    }

    /// <summary>Hangs the body of our own collider under the pointer on the drag anchor.</summary>
    private void Attach(display d, Vector2 point)
    {
        Collider? mine = null;
        var comps = Entity.Components;
        for (int i = 0; i < comps.Count && mine == null; i++)
            if (comps[i] is Collider c && c.IsActiveAndEnabled && c.ContainsPoint(point)) mine = c;
        if (d.mouseHinge is not { IsAlive: true } anchor) return;
        anchor.Position = point;
        if (mine?.AttachedBody is { } body && anchor.GetComponent<HingeJoint>() is { } hinge)
            hinge.ConnectedBody = body;
    }

    private void ShowActionButton(display d)
    {
        switch (Entity.Name)
        {
            case TemplateNames.Tnt:
                d.globalC4Go = Entity;
                d.c4Button?.SetActive(true);
                break;
            case TemplateNames.SwitchCharge:
                d.globalSwitch1 = Entity;
                d.switch1Button?.SetActive(true);
                break;
            case TemplateNames.BigSwitchCharge:
                d.globalSwitch2 = Entity;
                d.switch2Button?.SetActive(true);
                break;
        }
    }

    private void Tie(display d)
    {
        // A pick whose entity was removed in the meantime counts as nothing.
        if (d.preesedInstRope1 is { IsAlive: false }) d.preesedInstRope1 = null;
        if (d.preesedInstRope2 is { IsAlive: false }) d.preesedInstRope2 = null;
        var first = d.preesedInstRope1;
        if (first == null)
        {
            d.preesedInstRope1 = Entity;
            return;
        }
        if (d.preesedInstRope2 != null || first == Entity) return;
        if (first.GetComponent<LineRenderer>() != null || first.Body == null || Entity.Body == null)
        {
            // Already the first end of a rope, or an end that cannot hold one: cancel the pick.
            d.preesedInstRope1 = null;
        }
        else
        {
            d.preesedInstRope2 = Entity;
            first.AddComponent(new DistanceJoint { ConnectedBody = Entity.Body });
            first.AddComponent(new LineRenderer
            {
                SortingLayer = RopeLayer,
                SortingOrder = RopeOrder,
                StartWidth = RopeWidth,
                EndWidth = RopeWidth,
                StartColor = Rgba.White,
                EndColor = Rgba.White,
                StartPoint = first.Position,
                EndPoint = Entity.Position,
                Material = d.lineMaterial,
            });
            d.ropeList.Add(first);
            d.ropeList2.Add(Entity);
            d.preesedInstRope1 = null;
        }
        d.preesedInstRope2 = null;
    }

    private void Cut(display d)
    {
        // Backwards, so removing one rope never skips the next.
        for (int i = Math.Min(d.ropeList.Count, d.ropeList2.Count) - 1; i >= 0; i--)
            if (d.ropeList[i] == Entity || d.ropeList2[i] == Entity)
                d.RemoveRopeAt(i);
    }
}
