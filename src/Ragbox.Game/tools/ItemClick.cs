using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// Turns a click on a grabbable item into its bound operation: a press on the item and a release
/// within <see cref="MaxSeconds"/> of real time, the pointer having moved no further than
/// <see cref="MaxTravel"/> pixels, runs <see cref="IItemClickTarget.OnItemClick"/> of every such
/// component on the item. The press still grabs the item as usual; a drag is no click.
/// </summary>
public sealed class ItemClick : Component
{
    /// <summary>Longest press that still counts as a click, in seconds of real time (slow motion does not stretch a click).</summary>
    public const float MaxSeconds = 0.3f;
    /// <summary>Farthest the pointer may wander between press and release, in window pixels.</summary>
    public const float MaxTravel = 12f;

    public bool armed;
    public float heldFor;
    public Vector2 pressedAt;

    [Transient] private readonly List<IItemClickTarget> targets = new();
    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    protected override void Update()
    {
        var input = Scene.Services.Input;
        var grab = GetComponent<stickPress>();
        if (grab == null) return;
        if (armed)
        {
            heldFor += Scene.Time.UnscaledDeltaTime;
            if (Vector2.Distance(input.PointerScreen, pressedAt) > MaxTravel || heldFor > MaxSeconds) armed = false;
        }
        // The same test the grab makes: a press over the item, with the item list closed.
        if (input.PrimaryDown && grab.over && Controller?.invList is not { ActiveInHierarchy: true })
        {
            armed = true;
            heldFor = 0;
            pressedAt = input.PointerScreen;
            return;
        }
        if (input.PrimaryUp && armed)
        {
            armed = false;
            targets.Clear();
            var comps = Entity.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IItemClickTarget t) targets.Add(t);
            foreach (var t in targets) t.OnItemClick();
        }
    }
}
