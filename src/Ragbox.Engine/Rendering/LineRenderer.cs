using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>What a line is drawn with; only its name and tint matter to the host.</summary>
public sealed class LineMaterial(string name, Rgba tint)
{
    public string Name { get; } = name;
    public Rgba Tint { get; } = tint;
}

/// <summary>A straight line between two world points, drawn in a named layer and order.</summary>
public sealed class LineRenderer : Component
{
    public Vector2 StartPoint;
    public Vector2 EndPoint;
    public float StartWidth = 0.05f;
    public float EndWidth = 0.05f;
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = Rgba.White;

    /// <summary>"default" draws with the world, "ui" above it.</summary>
    public string SortingLayer = "default";
    public int SortingOrder;
    public LineMaterial? Material;

    [Transient] private bool registered;

    internal override ActivationStage Stage => ActivationStage.Attachment;

    internal override void OnEngineActivate()
    {
        if (!registered)
        {
            registered = true;
            Scene.Drawables.Lines.Add(this);
        }
    }

    public void SetPosition(int index, Vector2 point)
    {
        if (index == 0) StartPoint = point;
        else if (index == 1) EndPoint = point;
        else throw new ArgumentOutOfRangeException(nameof(index), "A line has points 0 and 1.");
    }

    public Vector2 GetPosition(int index) => index == 0 ? StartPoint : index == 1 ? EndPoint : throw new ArgumentOutOfRangeException(nameof(index));
}
