using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;

namespace Game.Tests;

/// <summary>A headless host for one test, plus small builders for items and dolls made in code.</summary>
public sealed class TestHost : HeadlessHost
{
    public TestHost(IPreferenceStore? prefs = null, DeviceInfo? device = null)
        : base(Options(prefs: prefs ?? new MemoryPreferenceStore(), device: device))
    {
    }

    /// <summary>An item template (in no scene) with one renderer child that has a sprite.</summary>
    public static EquippableItem Item(string name, params Slot[] slots) => Item(name, 0, slots);

    public static EquippableItem Item(string name, int sortingOrder, params Slot[] slots)
    {
        var o = new SceneObject(name);
        var item = o.AddComponent<EquippableItem>();
        item.neededSlots = slots;
        item.itemId = "Group/" + name;
        var art = new SceneObject("Art");
        art.transform.SetParent(o.transform, false);
        var r = art.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.FromTexture(Texture.Solid(name, 4, 4, Color.white));
        r.sortingOrder = sortingOrder;
        return item;
    }

    /// <summary>A doll standing in the scene.</summary>
    public Doll Doll(string name = "Doll")
    {
        var o = new SceneObject(name);
        var d = o.AddComponent<Doll>();
        Host.Scene.Add(o);
        return d;
    }

    public SceneObject AddToScene(SceneObject o)
    {
        Host.Scene.Add(o);
        return o;
    }

    public List<string> SavedIds() => RestoringDollState.Inst.LoadEquipped().Select(i => i.ToString()).ToList();
}
