using System.Numerics;

namespace Ragbox.Engine.Rendering;

/// <summary>
/// A rectangle the host outlines in the world above everything else (a selection, a frozen thing,
/// the box being drawn). World units, axis-aligned; <see cref="Fill"/> shades its inside, 0 for none.
/// </summary>
public readonly record struct WorldMark(Vector2 Min, Vector2 Max, Rgba Color, float Fill = 0f);
