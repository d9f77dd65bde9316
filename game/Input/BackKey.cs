using Engine;
using Engine.Input;
using EInput = Engine.Input.Input;

/// <summary>
/// Escape (the back button of a desktop keyboard) closes what is open on top: the grown-up
/// question, the unlock offer, the take-off question, the picture-saved popup, then the menu.
/// It never leaves the game; with nothing open it does nothing.
/// </summary>
public class BackKey : Component
{
    protected override void Update()
    {
        if (EInput.GetKeyDown(Key.Escape)) CloseTop();
    }

    /// <summary>Closes the topmost open popup; returns what it closed, or null.</summary>
    public static string? CloseTop()
    {
        if (Sdks.Desktop.GrownUpGate.Instance is { IsOpen: true } gate) { gate.Cancel(); return "gate"; }

        if (Locking.Instance?.dialogReward is { activeInHierarchy: true })
        {
            // while a rewarded ad is being fetched the answers are locked; so is Escape
            if (LoadingReward.instance?.btnNo is { interactable: false }) return null;
            Locking.Instance.BtnNoReward();
            return "offer";
        }

        var game = EngineHost.Current.Scene.FindComponent<GameDressUp>();
        if (game?.popupUnequipQ is { activeInHierarchy: true }) { game.OnUnequipItemA(false); return "take-off"; }

        if (ScreenPopupLocalize.instance is { popupScreenshot.activeInHierarchy: true } popup)
        {
            popup.CloseScreenshotStatusPopup();
            return "picture";
        }

        if (game != null && game.btnsMenu.Length > 0 && game.btnsMenu[0] is { activeInHierarchy: true })
        {
            game.menuActive();
            return "menu";
        }
        return null;
    }
}
