/*
 * Keeps a stored two-state setting and the button's picture in step: creation shows the stored
 * state, and a click on the toggle writes the opposite state, then redraws.
 */
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Tools;

/// <summary>The menu's buttons: play, and the two-state mode toggle kept under "mode".</summary>
public sealed class MenuButton : Component
{
    public const string ModeKey = "mode";
    public const int PlaySceneIndex = 1;

    public Sprite[] sprites = Array.Empty<Sprite>();

    protected override void OnCreate()
    {
        // An entity with another name keeps the picture it already has.
        if (Entity.Name != TemplateNames.ModeButton) return;
        Show(Scene.Services.Settings.GetInt(ModeKey, 0) != 0 ? 1 : 0);
    }

    public void OnClickMode()
    {
        var settings = Scene.Services.Settings;
        // Any non-zero value counts as on: a stored 5 becomes 0, then 1 on the next click.
        if (settings.GetInt(ModeKey, 0) != 0)
        {
            settings.SetInt(ModeKey, 0);
            Show(0);
        }
        else
        {
            settings.SetInt(ModeKey, 1);
            Show(1);
        }
    }

    public void OnClickPlay() => Scene.Services.Loader?.LoadScene(PlaySceneIndex);

    private void Show(int picture)
    {
        // With a single sprite, picture 1 is out of range, so the old image stays although the
        // setting has changed.
        if (picture < sprites.Length && GetComponent<UiElement>() is { } image) image.Image = sprites[picture];
    }
}
