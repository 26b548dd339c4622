using Ragbox.Engine.Core;
using Ragbox.Engine.Input;

namespace Ragbox.Game.Tools;

/// <summary>Every key and mouse action on one screen: F1 or the help button opens and closes it, Escape closes it.</summary>
public sealed class HelpOverlay : Component
{
    public Entity? screen;

    public bool IsOpen => screen is { ActiveInHierarchy: true };

    public void Toggle() => screen?.SetActive(!IsOpen);

    public void Close() => screen?.SetActive(false);

    protected override void Update()
    {
        if (Scene.Services.Input.KeyPressed(Key.F1) && !RoomMenu.IsTyping(this)) Toggle();
    }

    public static HelpOverlay? Of(Component c) => c.MainCameraEntity?.GetComponent<HelpOverlay>();
}
