using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Sdks.Localization;

namespace Sdks.Desktop;

/// <summary>The question: a sum written in words, answered on a number pad, in the device language.</summary>
public sealed class GrownUpGate : Component
{
    public const string ObjectName = "GrownUpGate";
    /// <summary>Draws above every other canvas.</summary>
    public const int SortingOrder = 32000;

    static readonly HostSlot<GrownUpGate?> s_instanceSlot = new();
    public static GrownUpGate? Instance { get => s_instanceSlot.Value; private set => s_instanceSlot.Value = value; }

    /// <summary>The numbers of the open question (for tests and the developer tools).</summary>
    public int A { get; private set; }
    public int B { get; private set; }
    public int Answer => A + B;
    public string Question { get; private set; } = "";
    public string? Url { get; private set; }
    public bool IsOpen => Url != null && sceneObject.activeSelf;

    Action? _onRight;
    string _typed = "";
    Text? _question, _typedText, _title;

    /// <summary>Shows a new question for <paramref name="url"/>; <paramref name="onRight"/> runs after the right answer.</summary>
    public static void Ask(string url, Action onRight, Random? random = null)
    {
        var gate = Instance != null && Instance.sceneObject.IsAlive() ? Instance : Create();
        gate.Open(url, onRight, random ?? Random.Shared);
    }

    void Open(string url, Action onRight, Random random)
    {
        // two different numbers from 2 to 9: the answer has one or two digits
        A = random.Next(2, 10);
        do B = random.Next(2, 10); while (B == A);
        Url = url;
        _onRight = onRight;
        _typed = "";
        var lang = LocalizationManager.CurrentLanguageCode;
        Question = string.Format(CultureInfo.InvariantCulture, LocalizationManager.GetTranslation("GateQuestion", lang),
            NumberWord(A, lang), NumberWord(B, lang));
        if (_title != null) _title.text = LocalizationManager.GetTranslation("GateTitle", lang);
        if (_question != null) _question.text = Question;
        ShowTyped();
        sceneObject.SetActive(true);
        Log.Info("Grown-up gate: asked before opening " + url);
    }

    /// <summary>The number in words in the language, from the localization source ("Number2" .. "Number9").</summary>
    public static string NumberWord(int n, string lang) =>
        LocalizationManager.TryGetTranslation("Number" + n.ToString(CultureInfo.InvariantCulture), out var w, lang) ? w : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A digit pressed on the pad; once as many digits as the answer has are typed, the answer is checked.</summary>
    public void Press(int digit)
    {
        if (!IsOpen || digit is < 0 or > 9) return;
        _typed += (char)('0' + digit);
        ShowTyped();
        var answer = Answer.ToString(CultureInfo.InvariantCulture);
        if (_typed.Length < answer.Length) return;
        var url = Url!;
        var onRight = _onRight;
        Close();
        if (_typed == answer)
        {
            Log.Info("Grown-up gate: right answer, opening " + url);
            onRight?.Invoke();
        }
        else Log.Info("Grown-up gate: wrong answer, back to the game");
    }

    /// <summary>The close button (and Escape): back to the game, nothing opened.</summary>
    public void Cancel()
    {
        if (!IsOpen) return;
        Close();
        Log.Info("Grown-up gate: closed, back to the game");
    }

    void Close()
    {
        Url = null;
        _onRight = null;
        sceneObject.SetActive(false);
    }

    void ShowTyped()
    {
        if (_typedText == null) return;
        int digits = Answer >= 10 ? 2 : 1;
        var shown = _typed.PadRight(digits, '_');
        _typedText.text = string.Join(" ", shown.ToCharArray());
    }

    // a grown-up at a desktop may type the answer
    protected override void Update()
    {
        if (!IsOpen) return;
        for (var k = Engine.Input.Key.Alpha0; k <= Engine.Input.Key.Alpha9; k++)
            if (Engine.Input.Input.GetKeyDown(k)) { Press(k - Engine.Input.Key.Alpha0); return; }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- the interface, built here so every scene has it without scene content ----

    static readonly Color Dim = new(0.15f, 0.05f, 0.2f, 0.75f);
    static readonly Color Card = new(1f, 0.96f, 0.99f, 1f);
    static readonly Color Ink = new(0.416f, 0.239f, 0.478f, 1f);
    static readonly Color Key = new(0.965f, 0.827f, 0.925f, 1f);

    static GrownUpGate Create()
    {
        var scene = EngineHost.Current.Scene;
        // taps reach the pad through an event system; a scene without one gets one
        if (scene.FindComponent<EventSystem>(includeInactive: true) == null) scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var root = scene.CreateObject(ObjectName);
        RectTransform.Ensure(root);
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<GraphicRaycaster>();
        var gate = root.AddComponent<GrownUpGate>();
        Instance = gate;

        // the dimmer takes every tap that misses the card, so nothing under the gate reacts
        var dim = Element("GateDimmer", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        dim.sceneObject.AddComponent<Image>().color = Dim;

        var card = Element("GateCard", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1380));
        Skin(card.sceneObject.AddComponent<Image>(), "art/ui/popup", Card);

        gate._title = Label("GateTitle", card, new Vector2(-40, 530), new Vector2(640, 110), 60, bold: true);
        gate._question = Label("GateQuestion", card, new Vector2(0, 370), new Vector2(820, 220), 58, bold: false);
        gate._typedText = Label("GateTyped", card, new Vector2(0, 210), new Vector2(400, 100), 80, bold: true);

        // number pad: 1 2 3 / 4 5 6 / 7 8 9 / 0
        for (int d = 0; d <= 9; d++)
        {
            int row = d == 0 ? 3 : (d - 1) / 3, col = d == 0 ? 1 : (d - 1) % 3;
            var pos = new Vector2((col - 1) * 250, 40 - row * 190);
            int digit = d;
            KeyButton("GateDigit" + d, card, pos, new Vector2(210, 160), d.ToString(CultureInfo.InvariantCulture), () => gate.Press(digit));
        }
        var close = KeyButton("GateClose", card, new Vector2(385, 625), new Vector2(120, 120), "", gate.Cancel, "art/ui/btn_round");
        var icon = Element("GateCloseIcon", close, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        var iconImage = icon.sceneObject.AddComponent<Image>();
        iconImage.raycastTarget = false;
        if (!Skin(iconImage, "art/ui/icon_close", Ink)) close.GetComponentInChildren<Text>()!.text = "✕";
        return gate;
    }

    /// <summary>The game's own interface picture when the content has it, else a plain colour.</summary>
    static bool Skin(Image image, string sprite, Color plain)
    {
        var s = Engine.Content.Resources.LoadSprite(sprite);
        if (s == null) { image.color = plain; return false; }
        image.sprite = s;
        image.imageType = Image.Type.Sliced;
        image.color = Color.white;
        return true;
    }

    static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        rt.SetParent(parent, false);
        return rt;
    }

    static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, float fontSize, bool bold)
    {
        var rt = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, size);
        var t = rt.sceneObject.AddComponent<Text>();
        t.fontSize = fontSize;
        t.bold = bold;
        t.color = Ink;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    static RectTransform KeyButton(string name, Transform parent, Vector2 pos, Vector2 size, string label, Action onClick, string sprite = "art/ui/btn_square")
    {
        var rt = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, size);
        Skin(rt.sceneObject.AddComponent<Image>(), sprite, Key);
        var button = rt.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = Label(name + "Label", rt, Vector2.Zero, size, 72, bold: true);
        text.text = label;
        return rt;
    }
}
