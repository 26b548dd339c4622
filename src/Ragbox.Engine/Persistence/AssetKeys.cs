using System.Globalization;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Rendering;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// Shared assets (pictures, sounds, line materials, animation clips) are not written into a room:
/// a field names its asset by what it is, and loading finds the same asset among those the freshly
/// built scene holds. An asset that is no longer there leaves the field as the new scene has it.
/// </summary>
internal static class AssetKeys
{
    public static bool IsAsset(Type t) =>
        t == typeof(Sprite) || t == typeof(SoundClip) || t == typeof(LineMaterial) || t == typeof(TweenClip) || t == typeof(SpritePixels);

    public static string Of(object asset) => asset switch
    {
        Sprite s => string.Create(CultureInfo.InvariantCulture, $"sprite|{(s.Pixels != null ? "px:" : "")}{s.Art}|{s.Width}|{s.Height}|{s.PivotX}|{s.PivotY}"),
        SoundClip c => string.Create(CultureInfo.InvariantCulture, $"sound|{c.Name}|{c.Samples.Length}|{c.SampleRate}"),
        LineMaterial m => string.Create(CultureInfo.InvariantCulture, $"line|{m.Name}|{m.Tint}"),
        TweenClip t => string.Create(CultureInfo.InvariantCulture, $"tween|{t.Name}|{t.Length}|{t.Loop}"),
        SpritePixels p => string.Create(CultureInfo.InvariantCulture, $"pixels|{p.Width}|{p.Height}|{p.Rgba.Length}"),
        _ => throw new ArgumentException($"{asset.GetType().Name} is not an asset."),
    };
}
