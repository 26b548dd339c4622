using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.World;

/// <summary>The lamp's switch state as its template sets it; the hand-tool rules drive the lamp itself.</summary>
public sealed class lampa : Component
{
    public bool lampaOn;
}
