namespace Ragbox.Game.Content.Art;

/// <summary>
/// Where one raster sits in an atlas: its cell (the raster plus the padding ring that belongs to
/// it alone) and the raster's own rectangle inside the cell, in page pixels.
/// </summary>
public readonly record struct AtlasSlot(int Page, int CellX, int CellY, int CellWidth, int CellHeight, int X, int Y, int Width, int Height);
