using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The mortar. A click on it runs one firing cycle: a shell to the right after 0.25 s, one to the
/// left after 0.5 s, back to rest after 1 s; its picture shows which tube just fired. At most one
/// step of the cycle happens per frame, so the two shots fall on different frames.
/// </summary>
public sealed class minobacac : Component, IItemClickTarget
{
    public const float FirstShot = 0.25f, SecondShot = 0.5f, CycleEnd = 1f;
    /// <summary>Where the shells leave against the mortar's centre (the mouths of its tubes).</summary>
    public static readonly Vector2 RightMouth = new(0.5f, 1f), LeftMouth = new(-0.5f, 1f);
    /// <summary>The push of a shell for one physics step, in newtons: up and out to its side.</summary>
    public static readonly Vector2 RightPush = new(200f, 700f), LeftPush = new(-200f, 700f);

    public float timer;
    public bool go;
    public bool isp1;
    public bool isp2;
    public Entity? raketa;

    // The frame the cycle was started on: its time passed before the cycle began.
    [Transient] private long startedFrame = -1;

    public void OnItemClick()
    {
        if (go) return;
        go = true;
        startedFrame = Scene.Time.FrameCount;
    }

    protected override void Update()
    {
        if (!go || Scene.Time.FrameCount == startedFrame) return;
        timer += Scene.Time.DeltaTime;
        if (timer > FirstShot && !isp1)
        {
            ShowSprite(1);
            ispali1();
            isp1 = true;
        }
        else if (!isp2 && timer > SecondShot)
        {
            ShowSprite(2);
            ispali2();
            isp2 = true;
        }
        else if (timer > CycleEnd)
        {
            ShowSprite(0);
            isp2 = false;
            go = false;
            isp1 = false;
            timer = 0;
        }
    }

    public void ispali1() => Shoot(RightMouth, RightPush);
    public void ispali2() => Shoot(LeftMouth, LeftPush);

    private void Shoot(Vector2 mouth, Vector2 push)
    {
        if (raketa is not { IsAlive: true } template) return;
        var shell = Scene.Instantiate(template, Entity.Position + mouth);
        shell.Rotation = 0;
        if (shell.GetComponent<minobacacRaketa>() is { } rule) rule.father = Entity;
        Launch.IgnoreLauncher(shell, Entity);
        shell.SetActive(true);
        display.Of(this)?.globalList.Add(shell);
        shell.Body?.AddForce(push);
        GetComponent<Ragbox.Engine.Audio.SoundSource>()?.Play();
    }

    private void ShowSprite(int index)
    {
        var sprites = display.Of(this)?.spritesMinobacacRaketa;
        if (sprites == null || index >= sprites.Length) return;
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprites[index];
    }
}
