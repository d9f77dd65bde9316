/*
 * Builds the consent dialog in code and reports the player's choice once. Show picks a language
 * with LanguageFor, takes its texts from a fixed table, lays out the panel under the hub's root
 * and attaches the view to the canvas object. Both buttons lead to Answer, which removes the
 * dialog and then calls the callback given to Show. AdmobConsentForm.Show supplies that callback
 * and uses it to store the answer and clear its form-showing flag, so the flag stays set until a
 * button is pressed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Sdks.Sim;

namespace Sdks.Admob;

/// <summary>
/// The consent form drawn over the game: a title, a message and two buttons ("BtnConsentAccept",
/// "BtnConsentDecline"), in the device language — every language the game ships — (English otherwise),
/// laid out right to left for Hebrew and Arabic. A dimmed backdrop takes every tap meant for the game.
/// </summary>
internal sealed class ConsentDialogView : Component
{
    public const string AcceptButtonName = "BtnConsentAccept", DeclineButtonName = "BtnConsentDecline";

    /// <summary>Title, message ({0} is the app's name), consent button, decline button.</summary>
    static readonly Dictionary<string, (string title, string body, string accept, string decline)> s_texts = new()
    {
        ["en"] = ("Your privacy",
            "{0} and its ad partners would like to use data from this device to show ads. Ads shown to children are never personalised. You can change your choice at any time from the menu.",
            "Consent", "Do not consent"),
        ["de"] = ("Deine Privatsphäre",
            "{0} und seine Werbepartner möchten Daten dieses Geräts nutzen, um Werbung zu zeigen. Werbung für Kinder ist nie personalisiert. Du kannst deine Wahl jederzeit im Menü ändern.",
            "Zustimmen", "Nicht zustimmen"),
        ["fr"] = ("Ta vie privée",
            "{0} et ses partenaires publicitaires souhaitent utiliser des données de cet appareil pour afficher des publicités. Les publicités montrées aux enfants ne sont jamais personnalisées. Tu peux changer ton choix à tout moment depuis le menu.",
            "Accepter", "Refuser"),
        ["es"] = ("Tu privacidad",
            "{0} y sus socios publicitarios quieren usar datos de este dispositivo para mostrar anuncios. Los anuncios para niños nunca son personalizados. Puedes cambiar tu elección en cualquier momento desde el menú.",
            "Aceptar", "No aceptar"),
        ["ru"] = ("Конфиденциальность",
            "{0} и рекламные партнёры хотят использовать данные этого устройства для показа рекламы. Реклама для детей никогда не бывает персонализированной. Выбор можно изменить в любое время в меню.",
            "Согласиться", "Не соглашаться"),
        ["he"] = ("הפרטיות שלך",
            "{0} ושותפי הפרסום שלה מבקשים להשתמש בנתונים מהמכשיר הזה כדי להציג מודעות. מודעות לילדים לעולם אינן מותאמות אישית. אפשר לשנות את הבחירה בכל עת מהתפריט.",
            "הסכמה", "ללא הסכמה"),
        ["ar"] = ("خصوصيتك",
            "يرغب {0} وشركاؤه الإعلانيون في استخدام بيانات من هذا الجهاز لعرض الإعلانات. لا تكون الإعلانات المعروضة للأطفال مخصصة أبدًا. يمكنك تغيير اختيارك في أي وقت من القائمة.",
            "موافقة", "عدم الموافقة"),
        ["pt"] = ("Sua privacidade",
            "{0} e seus parceiros de publicidade gostariam de usar dados deste dispositivo para mostrar anúncios. Os anúncios para crianças nunca são personalizados. Você pode mudar sua escolha a qualquer momento no menu.",
            "Aceitar", "Não aceitar"),
        ["it"] = ("La tua privacy",
            "{0} e i suoi partner pubblicitari vorrebbero usare dati di questo dispositivo per mostrare annunci. Gli annunci per i bambini non sono mai personalizzati. Puoi cambiare la tua scelta in qualsiasi momento dal menu.",
            "Acconsento", "Non acconsento"),
        ["tr"] = ("Gizliliğin",
            "{0} ve reklam ortakları, reklam göstermek için bu cihazdaki verileri kullanmak istiyor. Çocuklara gösterilen reklamlar asla kişiselleştirilmez. Seçimini istediğin zaman menüden değiştirebilirsin.",
            "Kabul et", "Kabul etme"),
        ["zh"] = ("你的隐私",
            "{0} 及其广告合作伙伴希望使用此设备上的数据来展示广告。向儿童展示的广告绝不会个性化。你可以随时在菜单中更改你的选择。",
            "同意", "不同意"),
        ["ja"] = ("プライバシーについて",
            "{0} と広告パートナーは、広告を表示するためにこの端末のデータを使用したいと考えています。お子さまに表示される広告がパーソナライズされることはありません。選択はメニューからいつでも変更できます。",
            "同意する", "同意しない"),
        ["ko"] = ("개인정보 보호",
            "{0} 및 광고 파트너가 광고를 표시하기 위해 이 기기의 데이터를 사용하려고 합니다. 어린이에게 표시되는 광고는 절대 맞춤형이 아닙니다. 메뉴에서 언제든지 선택을 변경할 수 있습니다.",
            "동의", "동의 안 함"),
        ["pl"] = ("Twoja prywatność",
            "{0} i jej partnerzy reklamowi chcieliby używać danych z tego urządzenia do wyświetlania reklam. Reklamy dla dzieci nigdy nie są spersonalizowane. Swój wybór możesz zmienić w każdej chwili w menu.",
            "Zgadzam się", "Nie zgadzam się"),
        ["nl"] = ("Je privacy",
            "{0} en zijn advertentiepartners willen gegevens van dit apparaat gebruiken om advertenties te tonen. Advertenties voor kinderen zijn nooit gepersonaliseerd. Je kunt je keuze altijd wijzigen via het menu.",
            "Akkoord", "Niet akkoord"),
    };

    /// <summary>The languages the form has a text for.</summary>
    public static IReadOnlyCollection<string> Languages => s_texts.Keys;

    /// <summary>
    /// Set by Show just after the component is added; receives true for consent and false for
    /// decline.
    /// </summary>
    Action<bool>? _onAnswer;
    /// <summary>
    /// Goes from false to true once and is not reset, so a view serves a single answer.
    /// </summary>
    bool _answered;

    /// <summary>The language code the form uses for a device language ("pt_BR" → "en" when there is no text, "he-IL" → "he").</summary>
    public static string LanguageFor(string? deviceLanguage)
    {
        // Only the part before the first hyphen or underscore counts: "pt_BR" gives "pt", which
        // has a text, so the result is "pt". Null or empty input gives an empty code and falls
        // through to "en". Invariant lowercasing matters because Turkish culture rules would turn
        // "IT" into a word with a dotless i, which matches no key.
        var code = (deviceLanguage ?? "").Split('-', '_')[0].ToLowerInvariant();
        if (code == "iw") code = "he"; // the old code for Hebrew
        return s_texts.ContainsKey(code) ? code : "en";
    }

    /// <summary>
    /// Expects a code returned by LanguageFor; a raw device value such as "he-IL" or "iw" would
    /// count as left to right.
    /// </summary>
    public static bool IsRightToLeft(string language) => language is "he" or "ar";

    /// <summary>
    /// The language really shown, after any fallback to English, not the device's own value.
    /// </summary>
    public string Language { get; private set; } = "en";

    public static ConsentDialogView Show(SimHub hub, string? deviceLanguage, Action<bool> onAnswer)
    {
        var lang = LanguageFor(deviceLanguage);
        // Cannot miss, because LanguageFor returns either a key it has checked or "en"; the "en"
        // entry must therefore stay in the table.
        var (title, body, accept, decline) = s_texts[lang];
        bool rtl = IsRightToLeft(lang);
        var canvas = SimUi.ScaledCanvas("ConsentForm", hub.Root.transform, SimUi.DialogOrder);
        var root = canvas.transform;
        SimUi.Stretch("Dim", root).sceneObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);

        var centre = new Vector2(.5f, .5f);
        // The sizes below depend on this 940 by 860 panel: the 820-wide texts leave 60 at each
        // side.
        var panel = SimUi.Box("Panel", root, centre, centre, Vector2.Zero, new Vector2(940, 860), Color.white, raycast: true).transform;
        SimUi.Box("Header", panel, new Vector2(.5f, 1), new Vector2(.5f, 1), Vector2.Zero, new Vector2(940, 16), AdmobSdk.Look.Accent);
        var dark = new Color(0.12f, 0.13f, 0.18f);
        var side = rtl ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        SimUi.Label("Title", panel, new Vector2(.5f, 1), new Vector2(.5f, 1), new Vector2(0, -70), new Vector2(820, 110), title, 64, dark, side, bold: true);
        var app = hub.Host.Device.ShownProductName;
        // Each body goes through string.Format with one argument, so a translation may use {0} but
        // no higher index, and a literal brace must be doubled. The message box runs from 200 to
        // 620 below the panel's top, and the buttons begin at 860 - 70 - 140 = 650, which leaves
        // 30 between them; a longer text needs these numbers changed together.
        SimUi.Label("Message", panel, new Vector2(.5f, 1), new Vector2(.5f, 1), new Vector2(0, -200), new Vector2(820, 420), string.Format(body, app), 44,
            new Color(0.25f, 0.27f, 0.33f), side);

        // the consent button comes last in reading order: on the right in left-to-right languages, on the left otherwise
        float acceptX = rtl ? -220 : 220, declineX = -acceptX;
        // Both buttons hang from the panel's bottom centre. At 400 wide and offsets of 220 and
        // -220 they span 20 to 420 on either side, leaving a gap of 40 between them and 50 to each
        // panel edge.
        var bottom = new Vector2(.5f, 0);
        var acceptImg = SimUi.Box(AcceptButtonName, panel, bottom, bottom, new Vector2(acceptX, 70), new Vector2(400, 140), AdmobSdk.Look.Accent, raycast: true);
        SimUi.Label("Text", acceptImg.transform, centre, centre, Vector2.Zero, new Vector2(380, 130), accept, 46, Color.white, bold: true);
        var declineImg = SimUi.Box(DeclineButtonName, panel, bottom, bottom, new Vector2(declineX, 70), new Vector2(400, 140), new Color(0.9f, 0.91f, 0.94f), raycast: true);
        SimUi.Label("Text", declineImg.transform, centre, centre, Vector2.Zero, new Vector2(380, 130), decline, 46, dark, bold: true);

        // The view sits on the canvas object itself, so destroying its own scene object removes
        // the whole dialog.
        var view = canvas.sceneObject.AddComponent<ConsentDialogView>();
        view._onAnswer = onAnswer;
        view.Language = lang;
        // The listeners go through view.Answer rather than calling onAnswer directly, so both
        // buttons share the same once-only check.
        acceptImg.sceneObject.AddComponent<Button>().onClick.AddListener(() => view.Answer(true));
        declineImg.sceneObject.AddComponent<Button>().onClick.AddListener(() => view.Answer(false));
        Engine.Log.Info("[consent stand-in] form shown (" + lang + ")");
        return view;
    }

    void Answer(bool accepted)
    {
        // A second press, on either button, is ignored; otherwise the caller would store an answer
        // and report the dismissal twice.
        if (_answered) return;
        _answered = true;
        // The flag is already set and removal requested before the callback runs, so code called
        // from it cannot answer this form again.
        SceneObject.Destroy(sceneObject);
        _onAnswer?.Invoke(accepted);
    }
}
