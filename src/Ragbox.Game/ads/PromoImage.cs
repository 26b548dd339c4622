using System.Collections;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Ads;

/// <summary>Where a promotion picture is in its one attempt per scene start.</summary>
public enum PromoState { Idle, FetchingText, FetchingPicture, Shown, Failed }

/// <summary>
/// What both promotion components share: an interface image that stays hidden until a
/// downloaded picture arrives, a caption and a frame shown with it, and downloads that wait on
/// the game loop without ever holding it up. Every failure leaves everything hidden; nothing is
/// retried, nothing downloaded is run, and a click before the picture does nothing.
/// </summary>
public abstract class PromoImage : Component
{
    /// <summary>Seconds a download may take, from the request to the last byte.</summary>
    public const float DefaultTimeout = 15f;

    /// <summary>Largest promotion text accepted, in bytes; the real ones are a few hundred.</summary>
    public const int TextCap = 64 * 1024;

    /// <summary>Largest picture file accepted, in bytes, counted while it arrives.</summary>
    public const int PictureCap = 2 * 1024 * 1024;

    public UiElement? imageToDisplay;
    /// <summary>Caption whose text element is switched on with the picture.</summary>
    public Entity? text;
    /// <summary>Frame around the picture, made active with it.</summary>
    public Entity? okvir;
    public bool loadedImg;
    public string textFromWWW = "";
    /// <summary>Address of this component's text; on iOS it becomes <see cref="url2Ios"/> (or their settings).</summary>
    public string url2 = "";
    public string url2Ios = "";
    /// <summary>The picture is fitted into this box, in reference units, keeping its shape.</summary>
    public Vector2 pictureBox = new(300, 200);
    public float downloadTimeout = DefaultTimeout;

    [Transient] private CancellationTokenSource? cancel;
    [Transient] private PromoState state;
    [Transient] private string? failure;

    /// <summary>Where this start's attempt is.</summary>
    public PromoState State => state;

    /// <summary>Why the attempt ended without a picture (for tests and debugging; never shown).</summary>
    public string? Failure => failure;

    /// <summary>The link a click on the shown picture opens.</summary>
    public abstract string ShownLink { get; }

    protected display? Controller => MainCameraEntity?.GetComponent<display>();

    /// <summary>This game's own store page, which is never promoted.</summary>
    protected string OwnPage => Controller?.globalGame ?? "";

    /// <summary>
    /// Starts a capped, timed GET, or gives null (and ends the attempt) when there is nothing to
    /// fetch: no address, an address the gate refuses, or no network client.
    /// </summary>
    protected Task<HttpResult>? Download(string url, string? headerName, string? headerValue, int maxBytes)
    {
        var http = Scene.Services.Http;
        if (string.IsNullOrEmpty(url)) return Fail(null);
        if (!WebAddress.IsAllowed(url)) return Fail("refused address");
        if (http == null) return Fail("no network");
        cancel ??= new CancellationTokenSource();
        var timeout = TimeSpan.FromSeconds(Math.Clamp(downloadTimeout, 0.05f, 600f));
        try
        {
            return http.GetAsync(url, headerName, headerValue, timeout, maxBytes, cancel.Token);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The clients promise never to throw; should one break that promise, the game still plays on.
            return Fail(ex.Message);
        }
    }

    /// <summary>The finished download's body, or null (the attempt ended) when it failed.</summary>
    protected byte[]? BodyOf(Task<HttpResult> download)
    {
        if (!download.IsCompletedSuccessfully) return FailBody("download faulted");
        var result = download.Result;
        return result.Ok ? result.Body : FailBody(result.Error);
    }

    protected void BeginText() => state = PromoState.FetchingText;

    /// <summary>
    /// Timed routine: downloads the picture, decodes it off the game loop and shows it with its
    /// caption and frame; <paramref name="link"/> is what a click then opens.
    /// </summary>
    protected IEnumerator FetchAndShow(string url, string link)
    {
        state = PromoState.FetchingPicture;
        var download = Download(url, null, null, PictureCap);
        if (download == null) yield break;
        yield return WaitForTask(download);
        var body = BodyOf(download);
        if (body == null) yield break;

        // A big picture takes a while to decode; the frame must not wait for it.
        var token = cancel!.Token;
        var decoding = Task.Run(() => ImageDecoder.Decode(body), token);
        yield return WaitForTask(decoding);
        var pixels = decoding.IsCompletedSuccessfully ? decoding.Result : null;
        if (pixels == null)
        {
            Fail(token.IsCancellationRequested ? "cancelled" : "not a picture");
            yield break;
        }
        Show(pixels, link);
    }

    private void Show(SpritePixels pixels, string link)
    {
        var image = imageToDisplay ?? GetComponent<UiElement>();
        if (image == null)
        {
            Fail("no image to show the picture in");
            return;
        }
        var size = Fit(pixels.Width, pixels.Height, pictureBox);
        // Pivot at the lower-left corner, as downloaded pictures are laid out.
        image.Image = Sprite.FromPixels("promo/" + Entity.Name, pixels, size.X, size.Y, pivotX: 0f, pivotY: 0f);
        image.Size = size;
        Accept(link);
        if (text?.GetComponent<UiElement>() is { } caption) caption.Enabled = true;
        image.Enabled = true;
        if (GetComponent<UiElement>() is { } own) own.Enabled = true;
        okvir?.SetActive(true);
        loadedImg = true;
        state = PromoState.Shown;
    }

    /// <summary>Takes the shown entry's link (the feed component keeps it for clicks).</summary>
    protected virtual void Accept(string link) { }

    /// <summary>The largest size of the picture's shape that fits the box.</summary>
    public static Vector2 Fit(int width, int height, Vector2 box)
    {
        if (width <= 0 || height <= 0 || !(box.X > 0) || !(box.Y > 0)) return new Vector2(1, 1);
        float scale = MathF.Min(box.X / width, box.Y / height);
        return new Vector2(MathF.Max(1f, width * scale), MathF.Max(1f, height * scale));
    }

    /// <summary>Bound to a click on the picture: opens the shown entry's store page in the browser.</summary>
    public void onPictureUrlClick()
    {
        if (!loadedImg) return;
        var link = ShownLink;
        // Checked once more here: the link is opened only if the gate lets it through.
        if (!WebAddress.IsAllowed(link)) return;
        Scene.Services.Browser?.Open(link);
    }

    /// <summary>Ends the attempt; with no reason it was never made (no address is set).</summary>
    protected Task<HttpResult>? Fail(string? why)
    {
        failure = why ?? "no address";
        state = why == null ? PromoState.Idle : PromoState.Failed;
        return null;
    }

    private byte[]? FailBody(string? why)
    {
        Fail(why ?? "failed");
        return null;
    }

    protected override void OnRemove()
    {
        // A download still running for a picture nobody will see ends now.
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
    }
}
