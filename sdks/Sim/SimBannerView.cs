/*
 * Builds a network's test banner on its own canvas under the hub's root and returns the component
 * that controls it. Create lays out the strip, badge, optional picture and text labels, then hands
 * the labels and the tap callback to the component. NextContent rotates which label is active,
 * while SetVisible and Remove act on the whole canvas object because the component sits on it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Sdks.Sim;

/// <summary>
/// A banner drawn at the bottom centre of the screen at exactly the size its SDK reports, in screen
/// pixels. Its content variants are made once; a refresh only switches between them.
/// </summary>
internal sealed class SimBannerView : Component
{
    SceneObject[] _variants = Array.Empty<SceneObject>();
    int _current;
    Action? _onTap;

    public RectTransform? Strip { get; private set; }

    public static SimBannerView Create(SimHub hub, SimAdLook look, int widthPx, int heightPx, Action? onTap)
    {
        var canvas = SimUi.ScaledCanvas("TestBanner_" + look.Network, hub.Root.transform, SimUi.BannerOrder, scaled: false);
        var strip = SimUi.Box("Banner", canvas.transform, new Vector2(.5f, 0), new Vector2(.5f, 0), Vector2.Zero, new Vector2(widthPx, heightPx), look.Background, raycast: true);
        float h = heightPx;
        // The edge is 5% of the height but at least 2 pixels: height 30 gives 1.5, raised to 2.
        SimUi.Box("Edge", strip.transform, new Vector2(.5f, 1), new Vector2(.5f, 1), Vector2.Zero, new Vector2(widthPx, MathF.Max(2, h * 0.05f)), look.Accent);
        var pic = SimUi.Picture(look.Picture);
        float x = h * 0.15f;
        if (pic != null)
        {
            var img = SimUi.Box("Picture", strip.transform, new Vector2(0, .5f), new Vector2(0, .5f), new Vector2(x, 0), new Vector2(h * 0.8f, h * 0.8f), Color.white);
            img.sprite = pic;
            img.preserveAspect = true;
            // Moves the text past the picture: at height 100 the picture spans 15 to 95 and the
            // text starts at 110.
            x += h * 0.95f;
        }
        SimUi.Box("TestAdBadge", strip.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-h * 0.1f, -h * 0.1f), new Vector2(h * 1.3f, h * 0.38f), new Color(1f, 0.84f, 0.2f));
        SimUi.Label("TestAdLabel", strip.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-h * 0.1f, -h * 0.1f), new Vector2(h * 1.3f, h * 0.38f), "Test Ad",
            h * 0.24f, new Color(0.1f, 0.1f, 0.1f), bold: true);
        var lines = new[] { look.Network + " test banner", look.Network + " · refreshed ad", look.Network + " · sample content" };
        var variants = new SceneObject[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            // The width leaves 1.5 heights free on the right, since the badge reaches 1.4 heights
            // in from that edge.
            var t = SimUi.Label("Content" + i, strip.transform, new Vector2(0, .5f), new Vector2(0, .5f), new Vector2(x, 0), new Vector2(widthPx - x - h * 1.5f, h * 0.8f),
                lines[i], h * 0.32f, look.Text, TextAnchor.MiddleLeft, bold: i == 0);
            variants[i] = t.sceneObject;
            // Only label 0 starts active, matching the initial _current.
            if (i > 0) t.sceneObject.SetActive(false);
        }
        var view = canvas.sceneObject.AddComponent<SimBannerView>();
        view._variants = variants;
        view._onTap = onTap;
        view.Strip = strip.rectTransform;
        strip.sceneObject.AddComponent<Button>().onClick.AddListener(view.Tap);
        return view;
    }

    void Tap() => _onTap?.Invoke();

    /// <summary>New content, as a refresh brings.</summary>
    public void NextContent()
    {
        // The array is empty until Create fills it, and indexing it would throw.
        if (_variants.Length == 0) return;
        _variants[_current].SetActive(false);
        _current = (_current + 1) % _variants.Length;
        _variants[_current].SetActive(true);
    }

    /// <summary>
    /// _current is untouched, so content switched while hidden appears on the next show.
    /// </summary>
    public void SetVisible(bool visible) => sceneObject.SetActive(visible);

    public void Remove()
    {
        if (IsAlive) SceneObject.Destroy(sceneObject);
    }
}
