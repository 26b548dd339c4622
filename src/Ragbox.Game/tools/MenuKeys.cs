using Ragbox.Engine.Core;
using Ragbox.Engine.Input;

namespace Ragbox.Game.Tools;

/// <summary>The menu's keys, as desktop players expect: Enter plays, Escape closes the options or quits.</summary>
public sealed class MenuKeys : Component
{
    protected override void Update()
    {
        var input = Scene.Services.Input;
        var loader = Scene.Services.Loader;
        if (loader == null) return;
        // Escape closes the options screen first; only then does it quit.
        if (input.KeyPressed(Key.Escape) && OptionsMenu.Of(this) is { IsOpen: true } options) options.Close();
        else if (input.KeyPressed(Key.Enter)) loader.LoadScene(MenuButton.PlaySceneIndex);
        else if (input.KeyPressed(Key.Escape)) loader.Quit();
    }
}
