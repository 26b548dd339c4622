using System.Collections;
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A cash machine. Every fourth click on it pays out: its own voice starts the payout at once and
/// 1.2 s later a bundle of money pops out above it. Quick clicking can have several payouts on
/// the way at once. The money stays in the room until it is binned or everything is deleted.
/// </summary>
public sealed class ATM : Component, IItemClickTarget
{
    public const int ClicksPerPayout = 4;
    public const float PayoutDelay = 1.2f;
    /// <summary>Where the money appears: this far either side of the machine and up to this high above it.</summary>
    public const float SpreadX = 0.3f, RiseY = 1f;

    public Entity? money;
    public int clicks;

    /// <summary>The key beep of each click, on the keypad's own voice.</summary>
    public SoundSource? keypad;

    protected override void OnCreate() => clicks = 0;

    public void OnItemClick() => IncreaseClick();

    public void IncreaseClick()
    {
        keypad?.Play();
        clicks++;
        if (clicks >= ClicksPerPayout)
        {
            StartRoutine(DropMoney());
            clicks = 0;
        }
    }

    private IEnumerator DropMoney()
    {
        GetComponent<SoundSource>()?.Play();
        yield return Wait(PayoutDelay);
        if (money is not { IsAlive: true } template) yield break;
        var here = Entity.Position;
        var at = new Vector2(here.X + Scene.Random.Range(-SpreadX, SpreadX), here.Y + Scene.Random.Range(0f, RiseY));
        var cash = Scene.Instantiate(template, at);
        // The money may appear inside a machine lying on its side: it falls out past it, not blown out of it.
        IgnoreMachine(cash);
        cash.SetActive(true);
        // Delete all and the bin know it like anything spawned from the inventory.
        display.Of(this)?.globalList.Add(cash);
    }

    private void IgnoreMachine(Entity cash)
    {
        var physics = Scene.Physics;
        foreach (var mine in Entity.Components)
            if (mine is Collider a)
                foreach (var theirs in cash.Components)
                    if (theirs is Collider b)
                        physics.IgnoreCollision(a, b);
    }
}
