using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>The loudspeaker: while the music is on its picture swaps between rest and bass every 0.2 s.</summary>
public sealed class zvucnik : Component
{
    /// <summary>Seconds of game time between two pictures.</summary>
    public const float Beat = 0.2f;

    public bool musicOn = true;
    private float timer;
    private bool bassOn;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    /// <summary>Whether the second (bass) picture shows.</summary>
    public bool BassShown => bassOn;

    protected override void Update()
    {
        if (!musicOn) return;
        timer += Scene.Time.DeltaTime;
        if (timer <= Beat) return;
        timer = 0;
        changeSprite();
    }

    /// <summary>Swaps the picture once: to the rest picture after the bass one, to the bass one otherwise.</summary>
    public void changeSprite()
    {
        var pictures = D?.zvucnik;
        var renderer = GetComponent<SpriteRenderer>();
        if (pictures is not { Length: >= 2 } || renderer == null) return;
        renderer.Sprite = bassOn ? pictures[0] : pictures[1];
        bassOn = !bassOn;
    }
}
