using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Tests;

/// <summary>Panels filled by code copy their first button and place each copy by local position.</summary>
public class CopyPlacementTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_copy_lands_where_its_local_position_puts_it(bool laidOutBefore, bool panelHidden)
    {
        using var ui = new UiHost();
        var panel = ui.Element("Panel", size: new Vector2(400, 800));
        if (panelHidden) panel.sceneObject.SetActive(false);
        var b0 = ui.Element("B0", panel, anchorMin: new Vector2(0.5f, 1), pos: new Vector2(0, -60));
        var b1 = ui.Element("B1", panel, anchorMin: new Vector2(0.5f, 1), pos: new Vector2(0, -180));
        if (laidOutBefore) ui.Frames(1);
        // positions are read the way the panel's controller reads them: laid out (a hidden panel is laid out on demand)
        b0.ForceUpdateRectTransforms(); b1.ForceUpdateRectTransforms();
        var l0 = b0.localPosition; var step = b1.localPosition - l0;
        var copy = SceneObject.Instantiate(b0.sceneObject, panel);
        copy.transform.localPosition = l0 + step * 2;
        ui.Frames(1);
        panel.sceneObject.SetActive(true);
        ui.Frames(1);
        Assert.NotEqual(0f, step.Y);
        Assert.Equal((l0 + step * 2).Y, copy.transform.localPosition.Y, 3);
    }
}
