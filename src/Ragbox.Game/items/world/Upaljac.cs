using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.World;

/// <summary>The lighter's state as its template sets it; the hand-tool rules drive the lighter itself.</summary>
public sealed class Upaljac : Component
{
    public bool upaljacOn;
}
