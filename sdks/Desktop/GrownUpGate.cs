using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Sdks.Localization;

namespace Sdks.Desktop;

/// <summary>
/// The question: three digits written as words in the device language, typed on a number pad.
/// A guess hits once in 512 at best; after three misses in a row each further question waits
/// longer, so guessing cannot be kept up.
/// </summary>
internal sealed class GrownUpGate : Component
{
    public const string ObjectName = "GrownUpGate";
    /// <summary>Draws above every other canvas.</summary>
    public const int SortingOrder = 32000;
    public const int Digits = 3;
    /// <summary>Misses allowed before the first pause.</summary>
    public const int FreeMisses = 3;
    public const double FirstPauseSeconds = 10, LongestPauseSeconds = 600;

    static readonly HostSlot<GrownUpGate?> s_instanceSlot = new();
    public static GrownUpGate? Instance { get => s_instanceSlot.Value; private set => s_instanceSlot.Value = value; }

    // misses outlive the gate's object (a scene change must not reset the pause)
    sealed class MissRecord { public int misses; public double pauseUntil; }
    static readonly HostSlot<MissRecord> s_missSlot = new(() => new MissRecord());

    enum Mode { Closed, Question, Waiting, Message }
    Mode _mode;

    /// <summary>The digits of the open question, as a number (for tests and the developer tools).</summary>
    public int Answer { get; private set; }
    public string Question { get; private set; } = "";
    /// <summary>The address waiting for the answer; null when nothing is asked.</summary>
    public string? Url { get; private set; }
    public bool IsOpen => _mode != Mode.Closed && sceneObject.activeInHierarchy;
    /// <summary>True while the gate makes the player wait after repeated misses.</summary>
    public bool IsWaiting => IsOpen && _mode == Mode.Waiting;
    /// <summary>The message shown instead of a question (a wait, a link that would not open).</summary>
    public bool ShowsMessage => IsOpen && _mode is Mode.Waiting or Mode.Message;
    /// <summary>Wrong answers in a row since the last right one.</summary>
    public static int Misses => s_missSlot.Value.misses;
    /// <summary>Seconds left of the pause (0 when none).</summary>
    public static double PauseLeft => Math.Max(0, s_missSlot.Value.pauseUntil - Now);

    Action? _onRight;
    Random _random = Random.Shared;
    string _typed = "";
    int _shownSeconds = -1;
    Task<bool>? _opening;
    Text? _question, _typedText, _title;
    SceneObject? _pad, _dimmer, _card;

    static double Now => Time.realtimeSinceStartupAsDouble;

    /// <summary>The pause after <paramref name="misses"/> wrong answers in a row: none for the first three, then doubling.</summary>
    public static double PauseAfter(int misses) =>
        misses < FreeMisses ? 0 : Math.Min(LongestPauseSeconds, FirstPauseSeconds * Math.Pow(2, misses - FreeMisses));

    /// <summary>Shows a new question for <paramref name="url"/>; <paramref name="onRight"/> runs after the right answer.</summary>
    public static void Ask(string url, Action onRight, Random? random = null)
    {
        var gate = Current();
        gate._random = random ?? Random.Shared;
        gate.Url = url;
        gate._onRight = onRight;
        gate._opening = null;
        gate.Show(true);
        if (PauseLeft > 0) gate.ShowWait();
        else gate.NewQuestion();
    }

    /// <summary>After a right answer: watches the opening and tells the player when the address would not open.</summary>
    public static void WatchOpening(Task<bool> opening)
    {
        var gate = Current();
        gate._opening = opening;
        gate.CheckOpening();
    }

    /// <summary>Tells the player in one line, with the close button to go back.</summary>
    public static void ShowMessage(string term)
    {
        var gate = Current();
        gate.Url = null;
        gate._onRight = null;
        gate._mode = Mode.Message;
        gate.ShowText(LocalizationManager.GetTranslation(term, LocalizationManager.CurrentLanguageCode));
        gate.Show(true);
    }

    static GrownUpGate Current() => Instance != null && Instance.sceneObject.IsAlive() ? Instance : Create();

    void NewQuestion()
    {
        int[] digits = new int[Digits];
        for (int i = 0; i < Digits; i++) digits[i] = _random.Next(2, 10);
        Answer = 0;
        foreach (var d in digits) Answer = Answer * 10 + d;
        _typed = "";
        var lang = LocalizationManager.CurrentLanguageCode;
        var words = digits.Select(d => (object)NumberWord(d, lang)).ToArray();
        Question = string.Format(CultureInfo.InvariantCulture, LocalizationManager.GetTranslation("GateQuestion", lang), words);
        _mode = Mode.Question;
        if (_title != null) _title.text = LocalizationManager.GetTranslation("GateTitle", lang);
        if (_question != null) _question.text = Question;
        _pad?.SetActive(true);
        if (_question != null) _question.rectTransform.anchoredPosition = QuestionAt;
        ShowTyped();
        Log.Info("Grown-up gate: asked before opening " + OutsideText.Escape(Url));
    }

    void ShowWait()
    {
        _mode = Mode.Waiting;
        _shownSeconds = -1;
        UpdateWait();
        Log.Info($"Grown-up gate: {Misses} wrong answers, next question in {Math.Ceiling(PauseLeft).ToString(CultureInfo.InvariantCulture)} s");
    }

    void UpdateWait()
    {
        var left = PauseLeft;
        if (left <= 0) { NewQuestion(); return; }
        int seconds = (int)Math.Ceiling(left);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        var lang = LocalizationManager.CurrentLanguageCode;
        ShowText(string.Format(CultureInfo.InvariantCulture, LocalizationManager.GetTranslation("GateWait", lang), seconds));
    }

    void ShowText(string text)
    {
        Question = text;
        if (_title != null) _title.text = LocalizationManager.GetTranslation("GateTitle", LocalizationManager.CurrentLanguageCode);
        if (_question != null) _question.text = text;
        if (_typedText != null) _typedText.text = "";
        _pad?.SetActive(false);
        // alone on the card, the message sits in the middle
        if (_question != null) _question.rectTransform.anchoredPosition = new Vector2(0, 120);
    }

    /// <summary>The number in words in the language, from the localization source ("Number2" .. "Number9").</summary>
    public static string NumberWord(int n, string lang) =>
        LocalizationManager.TryGetTranslation("Number" + n.ToString(CultureInfo.InvariantCulture), out var w, lang) ? w : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A digit pressed on the pad; once as many digits as the answer has are typed, the answer is checked.</summary>
    public void Press(int digit)
    {
        if (!IsOpen || _mode != Mode.Question || digit is < 0 or > 9) return;
        _typed += (char)('0' + digit);
        ShowTyped();
        if (_typed.Length < Digits) return;
        var url = Url!;
        var onRight = _onRight;
        var record = s_missSlot.Value;
        if (_typed == Answer.ToString(CultureInfo.InvariantCulture))
        {
            record.misses = 0;
            record.pauseUntil = 0;
            Close();
            Log.Info("Grown-up gate: right answer, opening " + OutsideText.Escape(url));
            onRight?.Invoke();
            return;
        }
        record.misses++;
        var pause = PauseAfter(record.misses);
        record.pauseUntil = pause > 0 ? Now + pause : 0;
        Close();
        Log.Info("Grown-up gate: wrong answer, back to the game");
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
        _mode = Mode.Closed;
        Show(false);
    }

    // the root stays active so an opening is still watched after the card is gone
    void Show(bool shown)
    {
        sceneObject.SetActive(true);
        _dimmer?.SetActive(shown);
        _card?.SetActive(shown);
    }

    void ShowTyped()
    {
        if (_typedText == null) return;
        _typedText.text = string.Join(" ", _typed.PadRight(Digits, '_').ToCharArray());
    }

    void CheckOpening()
    {
        if (_opening is not { IsCompleted: true } t) return;
        _opening = null;
        if (t.IsCompletedSuccessfully && t.Result) return;
        ShowMessage("GateLinkFailed");
    }

    // a grown-up at a desktop may type the answer
    protected override void Update()
    {
        CheckOpening();
        if (_mode == Mode.Waiting && IsOpen) UpdateWait();
        if (!IsOpen || _mode != Mode.Question) return;
        for (var k = Engine.Input.Key.Alpha0; k <= Engine.Input.Key.Alpha9; k++)
            if (Engine.Input.Input.GetKeyDown(k)) { Press(k - Engine.Input.Key.Alpha0); return; }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- the interface, built here so every scene has it without scene content ----

    static readonly Vector2 QuestionAt = new(0, 390);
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
        gate._dimmer = dim.sceneObject;

        // the popup picture has a frame about 80 units wide: everything stays inside 740 x 1180
        var card = Element("GateCard", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1380));
        Skin(card.sceneObject.AddComponent<Image>(), "art/ui/popup", Card);
        gate._card = card.sceneObject;

        // centred; the close button sits on the frame's corner, clear of the title's width
        gate._title = Label("GateTitle", card, new Vector2(0, 530), new Vector2(620, 110), 60, bold: true);
        gate._question = Label("GateQuestion", card, QuestionAt, new Vector2(740, 190), 56, bold: false);
        gate._typedText = Label("GateTyped", card, new Vector2(0, 250), new Vector2(400, 90), 80, bold: true);

        // number pad: 1 2 3 / 4 5 6 / 7 8 9 / 0, its lowest key well above the frame
        var pad = Element("GatePad", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 700));
        gate._pad = pad.sceneObject;
        for (int d = 0; d <= 9; d++)
        {
            int row = d == 0 ? 3 : (d - 1) / 3, col = d == 0 ? 1 : (d - 1) % 3;
            var pos = new Vector2((col - 1) * 240, 100 - row * 170);
            int digit = d;
            KeyButton("GateDigit" + d, pad, pos, new Vector2(200, 145), d.ToString(CultureInfo.InvariantCulture), () => gate.Press(digit));
        }
        var close = KeyButton("GateClose", card, new Vector2(385, 625), new Vector2(120, 120), "", gate.Cancel, "art/ui/btn_round");
        var icon = Element("GateCloseIcon", close, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        var iconImage = icon.sceneObject.AddComponent<Image>();
        iconImage.raycastTarget = false;
        if (!Skin(iconImage, "art/ui/icon_close", Ink)) close.GetComponentInChildren<Text>()!.text = "✕";
        gate.Show(false);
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
