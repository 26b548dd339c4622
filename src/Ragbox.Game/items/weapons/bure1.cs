using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The smoking barrel: puffs smoke twice every 0.6 s and kills a standing plain figure the
/// moment any of its parts enters the fumes.
/// </summary>
public sealed class bure1 : Component
{
    /// <summary>Seconds of game time between two pairs of puffs.</summary>
    public const float PuffInterval = 0.6f;
    /// <summary>How far from the barrel's centre a puff appears, in world units.</summary>
    public const float PuffSpreadX = 0.4f, PuffSpreadY = 0.15f;

    public float timerCount;
    public Entity? dim;
    public SoundSource? aSource;
    public List<SoundClip> clip = new();

    protected override void Update()
    {
        timerCount += Scene.Time.DeltaTime;
        if (timerCount <= PuffInterval) return;
        Puff();
        Puff();
        timerCount = 0;
    }

    private void Puff()
    {
        if (dim is not { IsAlive: true } template) return;
        var r = Scene.Random;
        var at = Entity.Position + new Vector2(r.Range(-PuffSpreadX, PuffSpreadX), r.Range(-PuffSpreadY, PuffSpreadY));
        Scene.Instantiate(template, at).SetActive(true);
    }

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        var parent = overlap.Other.Entity.Parent;
        if (parent == null || !IsVictim(parent.Name) || parent.GetComponent<stick>() is not { stay: true } figure) return;
        figure.health = 0;
        if (aSource != null && clip.Count >= 2)
        {
            aSource.Clip = clip[Scene.Random.Range(0, 2)];
            aSource.Play();
        }
        figure.stayOff();
    }

    private static bool IsVictim(string kind)
    {
        var kinds = Blast.BarrelKinds;
        for (int i = 0; i < kinds.Count; i++)
            if (kinds[i] == kind) return true;
        return false;
    }
}
