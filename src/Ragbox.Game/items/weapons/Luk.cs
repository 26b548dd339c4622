using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The bow. Held, it is drawn (child 0, the nocked arrow, shows), turns to the nearest figure part
/// and looses an arrow about once a second; let go, it relaxes. Each firing chain waits 1 s of
/// game time, looses if the bow is still held and waits again; one starts when the bow appears
/// and one at every grab, so a quick regrab doubles the rate while both are held.
/// The chains are plain fields (<see cref="chains"/> holds each one's time into its wait).
/// </summary>
public sealed class Luk : Component
{
    public const float DrawTime = 1f;
    /// <summary>Where an arrow appears against the bow's centre, along its aim.</summary>
    public const float Nock = 0.5f;
    /// <summary>The loosing push in newtons for one physics step.</summary>
    public const float LooseForce = 1200f;
    public const float RadToDeg = 57.29578f;

    public Entity? strela;
    public float rot_z;
    public Vector3 diff;
    public float timer;
    public bool col;
    /// <summary>Each running firing chain, as seconds of game time into its wait.</summary>
    public List<float> chains = new();

    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    private bool Held => GetComponent<stickPress>() is { press: true };

    protected override void OnCreate() => WaitAndCreateArrow();

    /// <summary>Starts a firing chain: the bow shows drawn and the chain waits for its shot.</summary>
    public void WaitAndCreateArrow()
    {
        ShowSprite(1);
        chains.Add(0f);
    }

    protected override void FixedUpdate()
    {
        if (Held)
        {
            if (Entity.ChildCount > 0 && !Entity.GetChild(0).ActiveSelf)
            {
                ShowSprite(1);
                Entity.GetChild(0).SetActive(true);
                WaitAndCreateArrow();
            }
            Aim();
        }
        else if (GetComponent<SpriteRenderer>() is { } r && Controller?.luk is { Length: > 1 } sprites && r.Sprite == sprites[1])
        {
            r.Sprite = sprites[0];
            if (Entity.ChildCount > 0) Entity.GetChild(0).SetActive(false);
        }
    }

    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        for (int i = chains.Count - 1; i >= 0; i--)
        {
            chains[i] += dt;
            if (chains[i] <= DrawTime) continue;
            if (!Held)
            {
                chains.RemoveAt(i);
                continue;
            }
            Loose();
            // The chain goes on: drawn again and waiting for its next shot.
            chains[i] = 0f;
            ShowSprite(1);
        }
    }

    private void Aim()
    {
        Vector2 d;
        if (PointerAim.At(this, out var pointer)) d = pointer - Entity.Position;
        else if (Controller?.getNearestStick(Entity.Position) is { } target) d = target.Position - Entity.Position;
        else return;
        if (d.LengthSquared() <= 0) return;
        var n = Vector2.Normalize(d);
        diff = new Vector3(n, 0);
        rot_z = MathF.Atan2(diff.Y, diff.X) * RadToDeg;
        Entity.Rotation = rot_z;
        // Held on one pin, the bow would swing off its aim within the step; it holds still instead.
        if (Entity.Body is { } body) body.AngularVelocity = 0;
    }

    private void Loose()
    {
        if (strela is not { IsAlive: true } template) return;
        var centre = Entity.Position;
        var arrow = Scene.Instantiate(template, centre + new Vector2(Nock, 0));
        arrow.Rotation = 0;
        var rule = arrow.GetComponent<Strela>();
        if (rule != null)
        {
            rule.RotateAround(centre, Entity.Rotation);
            rule.father = Entity;
        }
        Launch.IgnoreLauncher(arrow, Entity);
        arrow.SetActive(true);
        if (arrow.Body is { } body)
        {
            var away = arrow.Position - centre;
            if (away.LengthSquared() > 0) body.AddForce(Vector2.Normalize(away) * LooseForce);
        }
        ShowSprite(0);
        GetComponent<SoundSource>()?.Play();
    }

    private void ShowSprite(int index)
    {
        if (Controller?.luk is not { } sprites || index >= sprites.Length) return;
        if (GetComponent<SpriteRenderer>() is { } r) r.Sprite = sprites[index];
    }
}
