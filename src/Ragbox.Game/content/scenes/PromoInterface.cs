using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Ads;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The two promotion cards of the play scene, hidden until a picture arrives: the weighted
/// feed's card right of the toolbar at the top, the picture-link card at the right edge below
/// the inventory buttons. Each card is a frame, a caption and the picture; the picture entity
/// carries the component and takes the clicks.
/// </summary>
public static class PromoInterface
{
    public static readonly Vector2 FeedCardSize = new(380, 260);
    public static readonly Vector2 FeedPictureBox = new(340, 182);
    public static readonly Vector2 LinksCardSize = new(250, 300);
    public static readonly Vector2 LinksPictureBox = new(214, 218);

    /// <summary>Space between a card's lower edge and its picture, and the caption's height, in reference units.</summary>
    public const float PictureMargin = 20f;
    public const float CaptionHeight = 40f;

    public const int FrameOrder = 6;

    public static void Build(Scene scene, Entity ui)
    {
        Card(scene, ui, "customAd", new Vector2(0, 1), new Vector2(165, -24), FeedCardSize, FeedPictureBox, "ui/promo_frame_wide",
            "More games", new LoadCustomAd { pictureBox = FeedPictureBox });
        Card(scene, ui, "linkAd", new Vector2(1, 1), new Vector2(-24, -290), LinksCardSize, LinksPictureBox, "ui/promo_frame_tall",
            "Try this", new loadPicture { pictureBox = LinksPictureBox });
    }

    private static void Card(Scene scene, Entity ui, string name, Vector2 corner, Vector2 position, Vector2 size, Vector2 box,
        string frameArt, string caption, PromoImage promo)
    {
        // A layout box only: no picture, no text, so it is neither drawn nor in the pointer's way.
        var card = EntityBuilder.Create(scene, name, ui).Interface(corner, position, size, null, FrameOrder).Entity;
        var cardBox = card.GetComponent<UiElement>()!;
        cardBox.Pivot = corner;
        cardBox.BlocksPointer = false;

        var frame = EntityBuilder.Create(scene, name + "Frame", card, active: false)
            .Interface(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Sprite(frameArt, size.X, size.Y), FrameOrder).Entity;

        var text = EntityBuilder.Create(scene, name + "Text", card)
            .Interface(new Vector2(0.5f, 1), new Vector2(0, -14 - CaptionHeight / 2), new Vector2(size.X - 90, CaptionHeight), null, FrameOrder + 1).Entity;
        var captionText = text.GetComponent<UiElement>()!;
        captionText.Text = caption;
        captionText.FontSize = 26;
        captionText.TextColor = new Rgba(1f, 0.9f, 0.62f);
        captionText.BlocksPointer = false;
        captionText.Enabled = false;

        var picture = EntityBuilder.Create(scene, name + "Picture", card)
            .Interface(new Vector2(0.5f, 0), new Vector2(0, PictureMargin + box.Y / 2), box, null, FrameOrder + 1).Entity;
        var image = picture.GetComponent<UiElement>()!;
        image.Enabled = false;
        promo.imageToDisplay = image;
        promo.text = text;
        promo.okvir = frame;
        picture.AddComponent(promo);
        picture.AddComponent(new UiButton { Tooltip = "Open its store page" }).Bind(promo.onPictureUrlClick);
    }
}
