using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.World;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A heavy item: striking a standing figure fast it kills it; the plate also breaks on that figure
/// and on the room's walls, floor and ceiling. Every third click drops one to three coins.
/// "Fast" is the item's own speed as the step began, before the hit changed it: above 4 up or
/// down, or above 6 sideways. A figure falling onto a still anvil is not struck by it.
/// </summary>
public sealed class tank : Component, IItemClickTarget
{
    public const float FastVertical = 4f, FastHorizontal = 6f;
    public const string Plate = TemplateNames.Plate;
    public const float ShardLifetime = 2.5f, PlateLinger = 3f;
    public const float CoinPushX = 50f, CoinPushY = 50f;

    public int clicks;
    public Entity? coinCopy;
    public bool broken;
    // The physics step the plate broke in: what it met in that same step it still struck, so
    // whether a figure it hit together with the floor falls does not hang on which of the two
    // contacts is reported first.
    private long brokenInStep = -1;

    public void OnItemClick() => increaseClick();

    public static bool IsFast(Vector2 v) => MathF.Abs(v.Y) > FastVertical || MathF.Abs(v.X) > FastHorizontal;

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if ((broken && Scene.Time.FixedStepCount != brokenInStep) || contact.Other is not { IsAlive: true } other) return;
        bool fast = Entity.Body is { } body && IsFast(body.VelocityBeforeStep);
        if (!fast) return;
        bool plate = Entity.Name == Plate;
        if (FigureTouch.FigureOf(other) is { stay: true } figure)
        {
            figure.Cry();
            figure.stayOff();
            figure.createKrv(other.Entity.Position);
            if (plate) CrackTanjir();
        }
        if (plate && other.Entity.Tag is "zid" or "zid2") CrackTanjir();
    }

    /// <summary>The plate breaks into its three shards; it breaks once.</summary>
    public void CrackTanjir()
    {
        if (broken || !IsAlive) return;
        broken = true;
        brokenInStep = Scene.Time.FixedStepCount;
        Launch.LetGo(this);
        GetComponent<SoundSource>()?.Play();
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        var shards = display.Of(this)?.plateT;
        if (shards != null)
            for (int i = 0; i < 3 && i < shards.Length; i++)
            {
                if (shards[i] is not { IsAlive: true } t) continue;
                var shard = Scene.Instantiate(t, Entity.Position);
                shard.Rotation = 0;
                shard.SetActive(true);
                // The pieces carry on the plate's flight.
                if (shard.Body is { } sb && Entity.Body is { } pb) sb.Velocity = pb.Velocity * 0.5f;
                Scene.Remove(shard, ShardLifetime);
            }
        Scene.Remove(Entity, PlateLinger);
    }

    /// <summary>Counts a click; the third drops one to three coins and starts the count again.</summary>
    public void increaseClick()
    {
        clicks += 1;
        if (clicks < 3) return;
        int n = Scene.Random.Range(1, 4);
        var d = display.Of(this);
        for (int i = 0; i < n; i++)
        {
            if (coinCopy is not { IsAlive: true } template) break;
            var coin = Scene.Instantiate(template, Entity.Position);
            coin.Rotation = 0;
            Launch.IgnoreLauncher(coin, Entity);
            coin.SetActive(true);
            d?.globalList.Add(coin);
            coin.Body?.AddForce(new Vector2(Scene.Random.Range(-CoinPushX, CoinPushX), Scene.Random.Range(0f, CoinPushY)));
        }
        clicks = 0;
        // The drop rings out from the coins' own voice.
        if (n > 0 && coinCopy is { IsAlive: true } && d?.globalList is { Count: > 0 } list
            && list[^1].GetComponent<SoundSource>() is { } clink) clink.Play();
    }
}
