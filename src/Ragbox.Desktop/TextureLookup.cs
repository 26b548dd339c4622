namespace Ragbox.Desktop;

/// <summary>What a texture lookup found.</summary>
public enum TextureLookup
{
    Ready,
    /// <summary>Its raster is still being made on a worker thread; draw nothing this frame.</summary>
    Pending,
    /// <summary>The art cannot be drawn; draw the marker box.</summary>
    Failed,
}
