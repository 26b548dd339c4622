using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The bush: lets out one critter at a time, 7 to 24 s apart, eight in all. Each critter is
/// registered with the room so delete all clears it; removing the bush stops further ones.
/// </summary>
public sealed class Grm : Component
{
    public const int MaxBugs = 8;
    public const int MinWait = 7, MaxWait = 24;

    public int count;
    /// <summary>Seconds drawn for the wait before the next critter, and seconds of it gone by.</summary>
    public float createBugWait, createBugTimer;
    /// <summary>Leaves shaken loose as a critter comes out, and the rustle.</summary>
    public Ragbox.Engine.Rendering.ParticleEmitter? puff;
    public Ragbox.Engine.Audio.SoundSource? aSource;

    protected override void Start() => Restart();

    protected override void Update()
    {
        if (count >= MaxBugs) return;
        createBugTimer += Scene.Time.DeltaTime;
        if (createBugTimer > createBugWait) WaitAndCreateBug();
    }

    private void WaitAndCreateBug()
    {
        var d = display.Of(this);
        var bugs = d?.bugs;
        if (d != null && bugs is { Length: > 0 })
        {
            var template = bugs[Scene.Random.Range(0, bugs.Length)];
            if (template is { IsAlive: true })
            {
                var bug = Scene.Instantiate(template, Entity.Position);
                bug.SetActive(true);
                d.globalList.Add(bug);
                puff?.Play();
                aSource?.Play();
            }
        }
        count++;
        if (count < MaxBugs) Restart();
    }

    private void Restart()
    {
        createBugWait = Scene.Random.Range(MinWait, MaxWait + 1);
        createBugTimer = 0;
    }
}
