using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The interface entities the controller refers to: item action buttons, zoom buttons, the
/// background button and the item list overlay. They stay hidden until the toolbar lays them out.
/// </summary>
public static class InterfacePlaceholders
{
    public static void Build(Scene scene, display d)
    {
        var ui = EntityBuilder.Create(scene, "Interface").Entity;
        Entity Hidden(string name) => EntityBuilder.Create(scene, name, ui, active: false)
            .Interface(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120)).Entity;
        d.chestButton = Hidden("chestButton");
        d.upaljacButton = Hidden("upaljacButton");
        d.c4Button = Hidden("c4Button");
        d.switch1Button = Hidden("switch1Button");
        d.switch2Button = Hidden("switch2Button");
        d.zoomI = Hidden("zoomI");
        d.zoomO = Hidden("zoomO");
        d.bgButton = Hidden("bgButton");
        d.invList = Hidden("invList");
        d.invLines = new[] { Hidden("invLine1"), Hidden("invLine2") };
        d.invBG = Hidden("invBG");
        d.xButton = Hidden("xButton");
    }
}
