using Raylib_cs;

namespace Ragbox.Desktop;

/// <summary>A texture and the rectangle of it that holds one picture, in texture pixels.</summary>
public readonly record struct SpriteTexture(Texture2D Texture, Rectangle Source);
