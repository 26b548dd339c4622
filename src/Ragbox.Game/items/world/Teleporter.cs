using System.Collections;
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The teleporter: a figure of one of the six plain kinds that steps in is replaced by a fresh copy
/// of its template somewhere on the line y = 0, standing if it stood and limp if it was limp.
/// Then it rests for 0.1 s, so a figure entering with several parts at once goes once.
/// </summary>
public sealed class Teleporter : Component
{
    /// <summary>Whole-number x range of the arrival, both ends included; the height is always 0.</summary>
    public const int MinX = -23, MaxX = 22;
    public const float ArrivalY = 0f;
    public const float CoolDown = 0.1f;

    public bool create;
    /// <summary>A flash shown where the figure left and where it arrives; may be absent.</summary>
    public Entity? flash;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (create) return;
        var figure = overlap.OtherEntity.Parent;
        if (figure is not { IsAlive: true } || !IsTeleportable(figure.Name)) return;
        if (figure.GetComponent<stick>() is not { } old || old.myCopy is not { IsAlive: true } template) return;
        var d = display.Of(this);
        bool standing = old.stay;
        if (d != null) HeldItem.LetGoOf(d, figure);

        var at = new Vector2(Scene.Random.Range(MinX, MaxX + 1), ArrivalY);
        var copy = Scene.Instantiate(template, at);
        copy.SetActive(true);
        if (!standing) copy.GetComponent<stick>()?.stayOff();
        // The copy takes the old figure's place in the delete-all list. Left out, it would be a
        // figure that delete all cannot remove, to be dragged to the bin by hand.
        if (d != null)
        {
            d.globalList.Remove(figure);
            d.globalList.Add(copy);
        }

        create = true;
        StartRoutine(WaitAndCreate());
        Flash(Entity.Position);
        Flash(at + new Vector2(0, 1.5f));
        GetComponent<SoundSource>()?.Play();
        Scene.Remove(figure);
    }

    private IEnumerator WaitAndCreate()
    {
        yield return Wait(CoolDown);
        create = false;
    }

    private void Flash(Vector2 at)
    {
        if (flash is { IsAlive: true } template) Scene.Instantiate(template, at).SetActive(true);
    }

    private static bool IsTeleportable(string kind) =>
        kind is TemplateNames.Stick or TemplateNames.Stick2 or TemplateNames.Stick3 or TemplateNames.Stick4 or TemplateNames.Stick5 or TemplateNames.Stick6;
}
