using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The stethoscope: on creation it makes its chest piece 1.5 below, ties it on with a tube
/// (a distance joint drawn as a line) and keeps the line on both ends every frame. The chest
/// piece belongs to it: it is listed for delete all and goes when the stethoscope goes.
/// </summary>
public sealed class Stetoskop : Component
{
    /// <summary>How far below the earpiece the chest piece is made; the tube's length.</summary>
    public const float TubeLength = 1.5f;
    public const float TubeWidth = 0.07f;

    public Entity? stetoskop2;
    public Rgba c1 = new(0.13f, 0.14f, 0.17f);
    public List<Entity> s1 = new();
    public List<Entity> s2 = new();

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnCreate()
    {
        if (stetoskop2 is not { IsAlive: true } template) return;
        var d = D;
        var piece = Scene.Instantiate(template, Entity.Position - new Vector2(0, TubeLength));
        piece.SetActive(true);
        piece.AddComponent(new DistanceJoint { ConnectedBody = Entity.Body, MaxDistance = TubeLength });
        piece.AddComponent(new LineRenderer
        {
            SortingLayer = "default",
            SortingOrder = 1,
            StartWidth = TubeWidth,
            EndWidth = TubeWidth,
            StartColor = c1,
            EndColor = c1,
            Material = d?.lineMaterial,
            StartPoint = piece.Position,
            EndPoint = Entity.Position,
        });
        // Binning the chest piece takes the whole stethoscope with it, as a figure's part does.
        if (piece.GetComponent<stickPress>() is { } grip) grip.father = Entity;
        s1.Add(piece);
        s2.Add(Entity);
        d?.globalList.Add(piece);
    }

    protected override void Update()
    {
        int n = Math.Min(s1.Count, s2.Count);
        for (int i = 0; i < n; i++)
        {
            if (s1[i] is not { IsAlive: true } a || s2[i] is not { IsAlive: true } b) continue;
            if (a.GetComponent<LineRenderer>() is not { } line) continue;
            line.SetPosition(0, a.Position);
            line.SetPosition(1, b.Position);
        }
    }

    protected override void OnRemove()
    {
        var d = D;
        foreach (var piece in s1)
        {
            if (piece is not { IsAlive: true }) continue;
            d?.globalList.Remove(piece);
            Scene.Remove(piece);
        }
    }
}
