/*
 * Replaces the star and background effects in the scene whenever a selection changes. Each Changed
 * method stores one choice and calls PlayStarFX, which removes the tagged effects and spawns new
 * ones from all the stored choices. Pick does the template lookups, so a bad index is logged and
 * spawns nothing.
 */
using Engine;

namespace ToviSubmodules.ToviCommon.Tweens;

/// <summary>Chooses and spawns the star effect and its background effect (bound to interface controls).</summary>
internal class vfxController : Component
{
    public const string EFFECTS_TAG = "Effects";

    public SceneObject?[] starFx01Templates = Array.Empty<SceneObject?>();
    public SceneObject?[] starFx02Templates = Array.Empty<SceneObject?>();
    public SceneObject?[] starFx03Templates = Array.Empty<SceneObject?>();
    public SceneObject?[] starFx04Templates = Array.Empty<SceneObject?>();
    public SceneObject?[] starFx05Templates = Array.Empty<SceneObject?>();
    [NonSerialized] public SceneObject[] DesStarFxObjs = Array.Empty<SceneObject>();
    public SceneObject?[] bgFxTemplates = Array.Empty<SceneObject?>();
    public int currentStarImage;
    public int currentStarFx;
    public int currentLevel = 3;
    public int currentBgFx = 1;

    protected override void Start()
    {
        // Overwrites values set before Start, and spawns nothing by itself.
        currentStarImage = 0;
        currentStarFx = 0;
        currentLevel = 3;
        currentBgFx = 1;
    }

    public void ChangedStarImage(int i) { currentStarImage = i; PlayStarFX(); }
    public void ChangedStarFX(int i) { currentStarFx = i; PlayStarFX(); }
    public void ChangedLevel(int i) { currentLevel = i; PlayStarFX(); }
    public void ChangedBgFx(int i) { currentBgFx = i; PlayStarFX(); }

    public void PlayStarFX()
    {
        var found = new List<SceneObject>();
        // Searches the whole scene, inactive objects too, so any object with this tag is
        // destroyed, whoever spawned it.
        foreach (var t in EngineHost.Current.Scene.FindComponents<Transform>(includeInactive: true))
            if (t.sceneObject.tag == EFFECTS_TAG) found.Add(t.sceneObject);
        DesStarFxObjs = found.ToArray();
        foreach (var o in DesStarFxObjs) SceneObject.Destroy(o);

        // Zero means no background, so element 0 of bgFxTemplates is never spawned.
        if (currentBgFx != 0 && Pick(bgFxTemplates, currentBgFx) is SceneObject bg) SceneObject.Instantiate(bg);

        var templates = currentStarImage switch
        {
            0 => starFx01Templates,
            1 => starFx02Templates,
            2 => starFx03Templates,
            3 => starFx04Templates,
            4 => starFx05Templates,
            _ => null,
        };
        // By now the old effects are destroyed and the background is spawned; only the star is
        // skipped.
        if (templates == null) return;
        if (Pick(templates, currentStarFx) is SceneObject star) SceneObject.Instantiate(star);
        if (starFxController.myStarFxController is { } c) c.ea = currentLevel;
    }

    // An index past the configured templates spawns nothing rather than throwing from a UI callback.
    SceneObject? Pick(SceneObject?[] arr, int i)
    {
        // The unsigned cast rejects negatives in the same test: -1 becomes 4294967295, past any
        // array length.
        if ((uint)i < (uint)arr.Length && arr[i] != null) return arr[i];
        Log.Error($"vfxController: no effect template at index {i} on '{name}'");
        return null;
    }
}
