using Ragbox.Engine.Core;
using Ragbox.Engine.Input;

namespace Ragbox.Game.Tools;

/// <summary>The menu's keys, as desktop players expect: Enter plays, Escape quits.</summary>
public sealed class MenuKeys : Component
{
    protected override void Update()
    {
        var input = Scene.Services.Input;
        var loader = Scene.Services.Loader;
        if (loader == null) return;
        if (input.KeyPressed(Key.Enter)) loader.LoadScene(MenuButton.PlaySceneIndex);
        else if (input.KeyPressed(Key.Escape)) loader.Quit();
    }
}
